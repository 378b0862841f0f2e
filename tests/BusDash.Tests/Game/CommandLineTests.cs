/*
 * Feeds argument lists to CommandLine.Run and checks the status, the text written and the options
 * the game would be played with. Run passes a callback in place of real play, so a null result
 * means that parsing stopped, or a command ran, before play began. Host options come back in
 * LaunchOptions, while the game's own options are read from the BusDashGame that was passed in.
 * Normal text and errors go to separate writers.
 */
using System.Text.RegularExpressions;
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Kit;

namespace BusDash.Tests.Game;

/// <summary>The program's command line as a player or tester types it: the host's options, the game's and its commands.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test and each theory row, so both writers
    /// start empty and hold the text of a single run.
    /// </summary>
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    /// <summary>Runs the command line; the options it would play with, or null when it stopped before playing.</summary>
    private (int Status, LaunchOptions? Played) Run(BusDashGame game, params string[] args)
    {
        LaunchOptions? played = null;
        // The callback keeps the options and returns 0, so a status of 0 together with non-null
        // options means the game would have started.
        int status = CommandLine.Run(args, game, output, errors, options =>
        {
            played = options;
            return 0;
        });
        return (status, played);
    }

    [Fact]
    public void Host_and_game_options_mix_in_any_order()
    {
        var game = new BusDashGame();
        (int status, LaunchOptions? played) = Run(game, "--bus", "11", "--headless", "--race", "15", "--autopilot", "--multiplayer", "--seed", "4");
        Assert.Equal(0, status);
        // Compared as a whole, so a host option changed beyond these two fails the test. The
        // game's options must not leak into it; they are checked on the game object.
        Assert.Equal(new LaunchOptions { Headless = true, Seed = 4 }, played);
        Assert.Equal((15, 11, true, true), (game.Race, game.Bus, game.Multiplayer, game.Autopilot));
        Assert.Equal(GameScenes.GameIndex, game.FirstScene);
    }

    /// <summary>
    /// A following option name is not taken as a value, so "--race --data-dir saves" lacks one, but
    /// "-1" and "-2" are taken as values and then refused. Options that depend on each other are
    /// checked whatever their order: "--race 2 --autopilot --race 3" is caught as a repeat although
    /// another option stands between.
    /// </summary>
    [Theory]
    [InlineData("--race 0", "--race needs a whole number from 1 to 15, not '0'.")]
    [InlineData("--race 16", "--race needs a whole number from 1 to 15, not '16'.")]
    [InlineData("--race", "--race needs a value.")]
    [InlineData("--race 2 --bus 12", "--bus needs a whole number from 0 to 11, not '12'.")]
    [InlineData("--bus 3", "--bus and --multiplayer need --race.")]
    [InlineData("--multiplayer", "--bus and --multiplayer need --race.")]
    [InlineData("--raec 2", "Unknown option '--raec'. Try --help.")]
    [InlineData("--race 4 --bus -1", "--bus needs a whole number from 0 to 11, not '-1'.")]
    [InlineData("--race 4 --autopilot --bus 2 --multiplayer --seconds 5", "--seconds needs --headless (a window runs until it is closed).")]
    [InlineData("--headless --screenshot shot.png", "--screenshot is taken from the window; it cannot go with --headless.")]
    [InlineData("--at 4", "--at needs --screenshot.")]
    [InlineData("--headless --at 4", "--at needs --screenshot.")]
    [InlineData("--headless --seconds -2", "--seconds needs a number of seconds, not '-2'.")]
    [InlineData("--race --data-dir saves", "--race needs a value.")]
    [InlineData("--race 2 --autopilot --race 3", "--race is given more than once.")]
    [InlineData("--autopilot --race 2 --autopilot", "--autopilot is given more than once.")]
    public void A_bad_option_stops_with_status_2_and_says_why(string args, string message)
    {
        (int status, LaunchOptions? played) = Run(new BusDashGame(), args.Split(' '));
        Assert.Equal((2, null), (status, played));
        Assert.Equal(message, errors.ToString().Trim());
    }

    /// <summary>
    /// The level is accepted and play goes ahead with status 0; the note goes to normal output and
    /// the error writer stays empty. It appears even for level 3, which lies within the drawn
    /// range, and names --race first however the options were ordered.
    /// </summary>
    [Theory]
    [InlineData("--race 3 --multiplayer", "--race 3 --multiplayer: a multiplayer race draws its level at random from 1 to 5; level 3 is not the one played.")]
    [InlineData("--multiplayer --headless --race 12", "--race 12 --multiplayer: a multiplayer race draws its level at random from 1 to 5; level 12 is not the one played.")]
    [InlineData("--race 3", "")]
    [InlineData("--race 3 --bus 4 --screenshot shot.png --at 2", "")]
    public void A_multiplayer_race_given_a_level_says_in_one_line_that_its_level_is_drawn(string args, string note)
    {
        (int status, LaunchOptions? played) = Run(new BusDashGame(), args.Split(' '));
        Assert.Equal(0, status);
        Assert.NotNull(played);
        Assert.Equal(note, output.ToString().Trim());
        Assert.Equal("", errors.ToString());
    }

    [Theory]
    [InlineData(new[] { "--headless" }, false)]
    [InlineData(new[] { "--verbose", "--headless" }, true)]
    [InlineData(new[] { "--race", "2", "--verbose" }, true)]
    public void Verbose_asks_for_every_log_line_on_the_console(string[] args, bool verbose)
    {
        (int status, LaunchOptions? played) = Run(new BusDashGame(), args);
        Assert.Equal(0, status);
        Assert.Equal(verbose, played!.Verbose);
    }

    [Fact]
    public void Help_lists_the_host_options_the_game_options_and_the_commands()
    {
        (int status, LaunchOptions? played) = Run(new BusDashGame(), "--help");
        Assert.Equal((0, null), (status, played));
        string help = output.ToString();
        foreach (string line in new[] { "--headless", "--config-host HOST", "--services HOST", "--race LEVEL", "--bus N", "--multiplayer", "--autopilot", "--help", "config-check FILE [--package-id ID]", "notifications [--data-dir DIR] [--services HOST]" })
            Assert.Contains(line, help, StringComparison.Ordinal);
        string[] ranges = ["F1-F12", "Kp0-Kp9"];
        // Takes the names from the Key enum, so a key added later must also appear in the help. F
        // and Kp keys with numbers are left out because the help gives them as ranges, and names
        // of one or two characters, such as A or D0, are covered by the "A-Z, D0-D9" text.
        foreach (string key in Enum.GetNames<Key>().Where(n => n.Length > 2 && n != nameof(Key.None) && !Regex.IsMatch(n, "^(F|Kp)[0-9]+$")))
            Assert.Contains(key, help, StringComparison.Ordinal);
        Assert.Contains("A-Z, D0-D9", help, StringComparison.Ordinal);
        Assert.All(ranges, range => Assert.Contains(range, help, StringComparison.Ordinal));
        // Trailing white space is trimmed first, so a carriage return does not count towards the
        // 110 columns.
        Assert.DoesNotContain(help.Split('\n'), l => l.TrimEnd().Length > 110);
    }

    [Fact]
    public void A_command_runs_instead_of_the_game()
    {
        // The random name makes sure the file does not exist. The command then fails with status 2
        // and names the path, which shows that the argument reached it, and the null options show
        // that no game was started.
        string file = Path.Combine(Path.GetTempPath(), $"busdash-missing-{Guid.NewGuid():N}.xml");
        (int status, LaunchOptions? played) = Run(new BusDashGame(), "config-check", file);
        Assert.Equal((2, null), (status, played));
        Assert.Contains(file, errors.ToString(), StringComparison.Ordinal);
    }

    public void Dispose()
    {
        output.Dispose();
        errors.Dispose();
    }
}
