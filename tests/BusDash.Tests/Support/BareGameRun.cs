using BusDash.Engine.Core;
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

    /// <summary>The engine's one empty live scene, for a game component made without its scene.</summary>
    public Scene Scene => engine.Scene;

    public void Dispose() => engine.Dispose();
}
