using BusDash.Kit;
using BusDash.Platform;

namespace BusDash.Tests.Game;

/// <summary>The program's command line as a player or tester types it: the host's options, the game's and its commands.</summary>
public sealed class CommandLineTests
{
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    /// <summary>Runs the command line; the options it would play with, or null when it stopped before playing.</summary>
    private (int Status, LaunchOptions? Played) Run(BusDashGame game, params string[] args)
    {
        LaunchOptions? played = null;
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
        Assert.Equal(new LaunchOptions { Headless = true, Seed = 4 }, played);
        Assert.Equal((15, 11, true, true), (game.Race, game.Bus, game.Multiplayer, game.Autopilot));
        Assert.Equal(GameScenes.GameIndex, game.FirstScene);
    }

    [Theory]
    [InlineData("--race 0", "--race needs a whole number from 1 to 15, not '0'.")]
    [InlineData("--race 16", "--race needs a whole number from 1 to 15, not '16'.")]
    [InlineData("--race", "--race needs a value.")]
    [InlineData("--race 2 --bus 12", "--bus needs a whole number from 0 to 11, not '12'.")]
    [InlineData("--bus 3", "--bus and --multiplayer need --race.")]
    [InlineData("--multiplayer", "--bus and --multiplayer need --race.")]
    [InlineData("--raec 2", "Unknown option '--raec'. Try --help.")]
    public void A_bad_option_stops_with_status_2_and_says_why(string args, string message)
    {
        (int status, LaunchOptions? played) = Run(new BusDashGame(), args.Split(' '));
        Assert.Equal((2, null), (status, played));
        Assert.Equal(message, errors.ToString().Trim());
    }

    [Fact]
    public void Help_lists_the_host_options_the_game_options_and_the_commands()
    {
        (int status, LaunchOptions? played) = Run(new BusDashGame(), "--help");
        Assert.Equal((0, null), (status, played));
        string help = output.ToString();
        foreach (string line in new[] { "--headless", "--config-host HOST", "--services HOST", "--race LEVEL", "--bus N", "--multiplayer", "--autopilot", "--help", "config-check FILE [--package-id ID]", "notifications [--data-dir DIR] [--services HOST]" })
            Assert.Contains(line, help);
    }

    [Fact]
    public void A_command_runs_instead_of_the_game()
    {
        string file = Path.Combine(Path.GetTempPath(), $"busdash-missing-{Guid.NewGuid():N}.xml");
        (int status, LaunchOptions? played) = Run(new BusDashGame(), "config-check", file);
        Assert.Equal((2, null), (status, played));
        Assert.Contains(file, errors.ToString());
    }
}
