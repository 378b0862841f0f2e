/*
 * Builds an engine with a fixed random seed, a clock held at zero and one empty scene, boots it,
 * and lets a test advance it frame by frame while every written log line is collected in Lines.
 */
using BusDash.Engine.Core;
using BusDash.Engine.Logging;
using BusDash.Engine.Settings;

namespace BusDash.Tests.Support;

/// <summary>A bare engine with one empty live scene, for testing engine pieces without the game.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(string? settingsPath = null)
    {
        Log = new DebugLog(null, false, () => 0);
        // Subscribed before the engine is made, so lines logged during its construction and boot
        // are collected as well.
        Log.Written += (level, line) => Lines.Add((level, line));
        Engine = new GameEngine(new EngineServices(Log, new SettingsStore(settingsPath, Log), new GameRandom(7), new FixedPlatform()));
        Engine.Scenes.Register(0, "Test", _ => { });
        Engine.Boot(0);
    }

    public GameEngine Engine { get; }

    public DebugLog Log { get; }

    public List<(LogLevel Level, string Line)> Lines { get; } = [];

    public Scene Scene => Engine.Scenes.ActiveScene;

    public void Frames(int count, double frameTime = 1.0 / 60)
    {
        for (int i = 0; i < count; i++)
            Engine.Frame(frameTime);
    }

    /// <summary>
    /// Converts to whole frames of 1/60 second, rounding to the nearest: 1.5 seconds runs 90
    /// frames.
    /// </summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds * 60));

    public void Dispose() => Engine.Dispose();
}
