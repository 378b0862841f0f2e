using BusDash.Platform;

namespace BusDash.Tests.Support;

/// <summary>Boots the real game headless on a data folder; several launches can share the folder.</summary>
public sealed class GameRunner : IDisposable
{
    private readonly TempDir data = new();
    private readonly List<string> log = [];
    private HeadlessHost? host;

    public HeadlessHost Host => host ?? throw new InvalidOperationException("not launched");

    public GameEngine Engine => Host.Engine;

    public IReadOnlyList<string> Log => log;

    public string DataDir => data.Path;

    /// <summary>Starts a new run (ending the previous one), as a player starting the program does.</summary>
    public HeadlessHost Launch(IPlatformServices? platform = null)
    {
        host?.Dispose();
        log.Clear();
        host = new HeadlessHost(new BusDashGame(), new LaunchOptions { Headless = true, DataDir = data.Path, Seed = 1 }, platform: platform ?? new FixedPlatform());
        host.Engine.Log.Written += (_, line) => log.Add(line);
        return host;
    }

    public void Dispose()
    {
        host?.Dispose();
        data.Dispose();
    }
}
