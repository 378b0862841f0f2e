using BusDash.Engine.Settings;
using BusDash.State;

namespace BusDash.Tests.Support;

/// <summary>
/// A bare engine made this thread's game run, for the game's static operations on saved state (the
/// coin store, the saved ranges) without booting a scene.
/// </summary>
public sealed class BareGameRun : IDisposable
{
    private readonly EngineFixture engine;

    /// <param name="settingsPath">the progress file; null keeps the settings in memory</param>
    public BareGameRun(string? settingsPath = null)
    {
        engine = new EngineFixture(settingsPath);
        GameRun.Engine = engine.Engine;
    }

    public SettingsStore Prefs => engine.Engine.Settings;

    public void Dispose() => engine.Dispose();
}
