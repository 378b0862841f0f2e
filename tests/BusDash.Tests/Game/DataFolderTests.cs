/*
 * Tests how a run takes hold of its data folder, from the command line down to the files on disk.
 * Play sends arguments through CommandLine.Run and, if the game may start, plays a headless host
 * for one second; it returns 0 for a run and 1 for a refusal, with the reason in errors. One test
 * keeps a first copy alive in GameRunner while Play tries the same folder. The small classes at
 * the end stand in for a game and a service, to make a launch fail on purpose.
 */
using BusDash.Desktop;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Logging;
using BusDash.Engine.Net;
using BusDash.Engine.Settings;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>The data folder a run plays on: made at start, refused in one line when it cannot be, and played on by one copy at a time.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly GameRunner game = new();
    private readonly TempDir scratch = new();
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    /// <summary>The program's command line, playing headless as the program does.</summary>
    private int Play(params string[] args) => CommandLine.Run(args, new BusDashGame(), output, errors, options =>
    {
        // Keeps the options parsed from the command line, the data folder among them, and switches
        // off both hosts so that the run needs no server. Disposing the host when the callback
        // ends frees the folder for the next copy.
        using var host = new HeadlessHost(new BusDashGame(), options with { ConfigHost = DeploymentSettings.NoHost, Services = DeploymentSettings.NoHost }, platform: new FixedPlatform());
        host.RunFor(1);
        return 0;
    });

    /// <summary>
    /// Every file of the folder with its bytes; only named are the log, which the running copy's writer
    /// may still be adding to, and the lock file, which its copy holds.
    /// </summary>
    private static Dictionary<string, string> FilesOf(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), f => Path.GetFileName(f) is "game.log" or "instance.lock" ? "" : Convert.ToBase64String(File.ReadAllBytes(f)));

    [Fact]
    public void A_second_copy_on_a_folder_in_play_is_refused_untouched_and_a_copy_may_start_once_the_first_has_ended()
    {
        // This copy is still running when Play tries the same folder below.
        HeadlessHost first = game.Launch(configHost: DeploymentSettings.NoHost, services: DeploymentSettings.NoHost);
        first.RunFor(1);
        StoreManager.SET_COINS(2721);
        GameRun.Prefs.SetInt("LEVELSUNLOCK", 2);
        // Taken after the saves and compared after the refusal. File names are the keys, so a file
        // added or removed shows up as well as changed bytes.
        Dictionary<string, string> before = FilesOf(game.DataDir);

        Assert.Equal(1, Play("--headless", "--data-dir", game.DataDir));
        Assert.Equal(
            $"Another copy of BusDash is running on the data folder {game.DataDir}: this one stops without touching it (close the other, or give this one another --data-dir).",
            errors.ToString().Trim());
        Assert.Equal(before, FilesOf(game.DataDir));
        Assert.False(File.Exists(Path.Combine(game.DataDir, "game.log.1")), "the refused copy must not turn the running copy's log over");

        // The first copy plays on and saves as before.
        first.RunFor(1);
        StoreManager.ADDCOINS(9);
        // A second store reads the file from disk, so the values seen are the saved ones and not
        // those in the running game's memory: 2721 + 9 = 2730.
        var saved = new SettingsStore(Path.Combine(game.DataDir, "progress.prefs"), new DebugLog(null, false, () => 0));
        Assert.Equal((2730, 2), (saved.GetInt("STORECOINS"), saved.GetInt("LEVELSUNLOCK")));

        // Starts on the same folder and must find the saved values, which requires that the first
        // copy no longer holds the lock.
        game.Launch(configHost: DeploymentSettings.NoHost, services: DeploymentSettings.NoHost).RunFor(1);
        Assert.Equal((2730, 2), (StoreManager.GET_COINS(), GameRun.Prefs.GetInt("LEVELSUNLOCK")));
    }

    [Fact]
    public void A_launch_that_fails_lets_go_of_the_folder_and_stops_its_service()
    {
        string folder = scratch.File("data");
        var broken = new FailingGame();
        var service = new RecordedService();
        var options = new LaunchOptions { Headless = true, DataDir = folder, ConfigHost = DeploymentSettings.NoHost, Services = DeploymentSettings.EmbeddedHost, EmbeddedServices = service };
        // The exception comes out of the constructor, so the caller never gets a host to dispose.
        // The constructor itself has to stop the service and release the folder.
        Assert.Throws<InvalidOperationException>(() => new HeadlessHost(broken, options, platform: new FixedPlatform()));
        Assert.True(service.Stopped);

        // A folder that was still locked would give 1 and a message here, as it does for a second
        // copy.
        Assert.Equal(0, Play("--headless", "--data-dir", folder));
        Assert.Equal("", errors.ToString());
    }

    [Theory]
    [InlineData("under a file", "The data folder {file}/sub cannot be made: {file} is a file.")]
    [InlineData("a file", "The data folder {file} is a file, not a folder.")]
    public void A_folder_that_cannot_be_made_stops_the_game_and_the_commands_with_its_reason(string where, string message)
    {
        string file = scratch.File("afile");
        File.WriteAllText(file, "a file of the player's");
        // One case uses the file itself as the data folder, the other a folder beneath it; they
        // have separate messages.
        string folder = where == "a file" ? file : Path.Combine(file, "sub");
        // The temporary path is known only at run time, so the expected message carries a
        // placeholder for it.
        string expected = message.Replace("{file}", file, StringComparison.Ordinal);

        Assert.Equal(1, Play("--headless", "--data-dir", folder));
        Assert.Equal(expected, errors.ToString().Trim());

        // Without this the second message would be added to the first, and the comparison with a
        // single message would fail.
        errors.GetStringBuilder().Clear();
        // The callback that would start the game throws, so a command that went on to play would
        // fail the test. The notifications command must be refused with the same words as the
        // game.
        Assert.Equal(1, CommandLine.Run(["notifications", "--data-dir", folder], new BusDashGame(), output, errors, _ => throw new InvalidOperationException("the game was started"), EmbeddedService.Factory));
        Assert.Equal(expected, errors.ToString().Trim());
        Assert.Equal("", output.ToString());
        Assert.Equal("a file of the player's", File.ReadAllText(file));
    }

    [Fact]
    public void A_missing_folder_is_made_with_those_above_it()
    {
        // None of the three levels exists yet, so the parents have to be made too.
        string folder = scratch.File(Path.Combine("new", "deeper", "data"));
        Assert.Equal(0, Play("--headless", "--data-dir", folder));
        // The file shows that the run saved its progress in the new folder and not somewhere else.
        Assert.True(File.Exists(Path.Combine(folder, "progress.prefs")));
    }

    public void Dispose()
    {
        game.Dispose();
        scratch.Dispose();
        output.Dispose();
        errors.Dispose();
    }

    /// <summary>A game whose first scene cannot be built.</summary>
    /// <summary>An embedded service that only notes whether it was stopped.</summary>
    private sealed class RecordedService : IEmbeddedServiceFactory, IEmbeddedService
    {
        public bool Stopped { get; private set; }

        public string Address => "http://127.0.0.1:9";

        /// <summary>
        /// Returns itself, so factory and service are one object and the test can ask the instance
        /// it passed in whether it was stopped.
        /// </summary>
        public IEmbeddedService Start(HostedContent? content, string? database, TimeProvider clock, DebugLog log) => this;

        public void Begin()
        {
        }

        public void Dispose() => Stopped = true;
    }

    private sealed class FailingGame : IGame
    {
        public string Title => "BusDash";

        public int FirstScene => 0;

        public IReadOnlyList<GameOption> Options => [];

        public IReadOnlyList<GameCommand> Commands => [];

        public DeploymentSettings DefaultDeployment => new();

        public string? CheckOptions() => null;

        public string? OptionsNote() => null;

        public HostedContent? EmbeddedConfigContent() => null;

        public string? EndOfRunReport(GameEngine engine) => null;

        /// <summary>
        /// Fails while HeadlessHost is still being built, which is the moment the failed-launch
        /// test needs.
        /// </summary>
        public void Launch(GameEngine engine) => throw new InvalidOperationException("the first scene cannot be built");
    }
}
