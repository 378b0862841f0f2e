using BusDash.Desktop;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;

namespace BusDash.Tests.Support;

/// <summary>Boots the real game headless on a data folder; several launches can share the folder.</summary>
/// <param name="embeddedService">
/// whether launches run the program's embedded service (the shipped configuration documents, the
/// players, leaderboard and notifications). Without it "embedded" means off, as in a program that runs
/// none, and a launch starts no server: a test asks for it only when what it checks comes from there.
/// </param>
/// <param name="wallClock">the date, time of day and time zone of every launch and its embedded service; null: the system's</param>
public sealed class GameRunner(bool embeddedService = false, TimeProvider? wallClock = null) : IDisposable
{
    private readonly TempDir data = new();
    private readonly List<string> log = [];
    private HeadlessHost? host;

    public HeadlessHost Host => host ?? throw new InvalidOperationException("not launched");

    public GameEngine Engine => Host.Engine;

    /// <summary>
    /// The lines the run has logged so far, as a copy: the services log from their own threads while a test reads.
    /// They begin once the engine exists; what the launch logged before, while it prepared the engine, is in <see cref="EndAndReadLog"/>.
    /// </summary>
    public IReadOnlyList<string> Log
    {
        get
        {
            lock (log)
                return [.. log];
        }
    }

    public string DataDir => data.Path;

    /// <summary>Starts a new run (ending the previous one), as a player starting the program does.</summary>
    /// <param name="configHost">the --config-host option; null leaves the deployment file's choice (embedded by default, off without the embedded service)</param>
    /// <param name="services">the --services option; null leaves the deployment file's choice (embedded by default, off without the embedded service)</param>
    /// <param name="start">the game with its own options set (a race to start in, the autopilot); null for a plain start</param>
    /// <param name="notificationBus">the D-Bus address desktop notifications go to; null for none, as in any headless run</param>
    public HeadlessHost Launch(IPlatformServices? platform = null, string? configHost = null, BusDashGame? start = null, string? services = null, string? notificationBus = null)
    {
        host?.Dispose();
        lock (log)
            log.Clear();
        var options = new LaunchOptions { Headless = true, DataDir = data.Path, Seed = 1, ConfigHost = configHost, Services = services, NotificationBus = notificationBus, EmbeddedServices = embeddedService ? EmbeddedService.Factory : null, WallClock = wallClock };
        host = new HeadlessHost(start ?? new BusDashGame(), options, platform: platform ?? new FixedPlatform());
        host.Engine.Log.Written += (_, line) =>
        {
            lock (log)
                log.Add(line);
        };
        return host;
    }

    /// <summary>
    /// Ends the run and gives every line of its log file, with those logged before the engine existed: the
    /// launch's own, and those of workers it started then (the desktop's notifications connect on one).
    /// </summary>
    public string[] EndAndReadLog()
    {
        Host.Dispose();
        return File.ReadAllLines(Path.Combine(DataDir, "game.log"));
    }

    /// <summary>Writes the deployment settings file that the next launch reads.</summary>
    public void WriteDeployment(string text) => File.WriteAllText(Path.Combine(data.Path, DeploymentSettings.FileName), text);

    public void Dispose()
    {
        host?.Dispose();
        data.Dispose();
    }
}
