/*
 * Checks where the program's version appears. Two tests call CommandLine.Run with string writers
 * in place of the console and a callback in place of playing, so no game starts; the log test
 * launches a headless game and reads the file it wrote. They compare with ProgramVersion.Current,
 * and one test pins that value to the development version.
 */
using BusDash.Engine.Hosting;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>The program's version: asked for on the command line, heading the help, and the log's first line.</summary>
public sealed class VersionTests : IDisposable
{
    private readonly GameRunner game = new();
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    [Fact]
    public void A_build_from_the_checkout_carries_the_development_version() =>
        Assert.Equal("0.0.0-dev", ProgramVersion.Current);

    [Theory]
    [InlineData("--version")]
    [InlineData("--headless", "--version")]
    [InlineData("--version", "--race", "3", "--bus", "2")]
    public void Version_prints_the_name_and_version_and_plays_nothing(params string[] args)
    {
        bool played = false;
        // The callback is what would play the game. It only records that it was called, so played
        // stays false when the version option ends the run first, wherever it stands among the
        // arguments.
        int status = CommandLine.Run(args, new BusDashGame(), output, errors, _ => { played = true; return 0; });

        Assert.Equal((0, false), (status, played));
        Assert.Equal($"BusDash {ProgramVersion.Current}", output.ToString().Trim());
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void The_help_begins_with_the_version_and_lists_the_option()
    {
        // The callback would return 1, so a status of 0 also shows that the help did not go on to
        // play.
        Assert.Equal(0, CommandLine.Run(["--help"], new BusDashGame(), output, errors, _ => 1));

        string[] lines = output.ToString().Split('\n');
        // Splitting on the line feed leaves a carriage return at the end where the platform writes
        // both; TrimEnd drops it.
        Assert.Equal($"BusDash {ProgramVersion.Current}", lines[0].TrimEnd());
        Assert.Contains(lines, l => l.TrimStart().StartsWith("--version", StringComparison.Ordinal));
    }

    [Fact]
    public void The_log_begins_with_the_name_and_version()
    {
        game.Launch(configHost: DeploymentSettings.NoHost, services: DeploymentSettings.NoHost).RunFor(1);

        string first = File.ReadLines(Path.Combine(game.DataDir, "game.log")).First();
        // Only the end of the line is compared, which leaves open what the log puts before the
        // level.
        Assert.EndsWith($"INFO  BusDash {ProgramVersion.Current}", first, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        game.Dispose();
        output.Dispose();
        errors.Dispose();
    }
}
