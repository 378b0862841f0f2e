using BusDash.Engine.Core;
using BusDash.Engine.Logging;
using BusDash.Engine.Settings;

namespace BusDash.State;

/// <summary>
/// The engine of the game run on this thread, for the game's static operations (the coin store,
/// the page instances). Each launch sets it; runs on different threads never see each other's.
/// </summary>
public static class GameRun
{
    [ThreadStatic]
    private static GameEngine? engine;

    public static GameEngine Engine
    {
        get => engine ?? throw new InvalidOperationException("No game run has been launched on this thread.");
        internal set => engine = value;
    }

    public static SettingsStore Prefs => Engine.Settings;

    public static DebugLog Log => Engine.Log;
}
