namespace BusDash.Platform;

/// <summary>Builds an engine for a game from the launch options and boots its first scene.</summary>
public static class GameLauncher
{
    public static GameEngine Launch(IGame game, LaunchOptions options, bool echoLog, IPlatformServices? platform = null)
    {
        var data = new DataFolder(options.DataDir, game.Title);
        GameEngine? engine = null;
        var log = new DebugLog(data.LogFile, echoLog, () => engine?.Clock.RealTime ?? 0);
        var settings = new SettingsStore(data.ProgressFile, log);
        engine = new GameEngine(new EngineServices(log, settings, new GameRandom(options.Seed), platform ?? new MachinePlatform(options.Offline, launchBrowser: !options.Headless)));
        game.Launch(engine);
        engine.Boot(game.FirstScene);
        return engine;
    }
}
