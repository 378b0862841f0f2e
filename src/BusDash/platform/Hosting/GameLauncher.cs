/*
 * Turns launch options into a running engine, each step using what the ones before it made: data
 * folder, log, settings, deployment, engine, first scene. The deployment file is read with the
 * game's defaults behind it, and a host from the command line overrides both. The engine is
 * returned already booted.
 */
namespace BusDash.Platform;

/// <summary>Builds an engine for a game from the launch options and boots its first scene.</summary>
public static class GameLauncher
{
    public static GameEngine Launch(IGame game, LaunchOptions options, bool echoLog, IPlatformServices? platform = null)
    {
        var data = new DataFolder(options.DataDir, game.Title);
        // Declared before the log because the log's clock closure captures this variable; lines
        // logged before the engine exists are stamped 0.
        GameEngine? engine = null;
        var log = new DebugLog(data.LogFile, echoLog, () => engine?.Clock.RealTime ?? 0);
        var settings = new SettingsStore(data.ProgressFile, log);
        WriteDeploymentTemplate(data.DeploymentFile, log);
        DeploymentSettings deployment = DeploymentSettings.Load(data.DeploymentFile, game.DefaultDeployment, log);
        if (options.ConfigHost is string host)
            deployment = deployment with { ConfigHost = host };
        LoopbackContentServer? server = null;
        // "embedded" is swapped for the content server's real address, or for NoHost when the game
        // ships no content, so the engine never receives the keyword itself.
        if (deployment.ConfigHost == DeploymentSettings.EmbeddedHost)
        {
            HostedContent? content = game.EmbeddedConfigContent();
            server = content is null ? null : new LoopbackContentServer(content);
            deployment = deployment with { ConfigHost = server?.Address ?? DeploymentSettings.NoHost };
        }
        log.Info($"configuration host: {(server is null ? deployment.ConfigHost : "embedded at " + server.Address)}");
        var downloads = new Downloads(new DownloadLimits { Timeout = deployment.DownloadTimeout });
        // A platform passed in wins, and the offline, headless and store address values are then
        // not used here.
        platform ??= new MachinePlatform(options.Offline, launchBrowser: !options.Headless, deployment.StoreWebAddress);
        engine = new GameEngine(new EngineServices(log, settings, new GameRandom(options.Seed), platform, downloads, deployment));
        if (server is not null)
            engine.TieLifetime(server);
        // Must precede Boot, which needs the game's scenes registered.
        game.Launch(engine);
        engine.Boot(game.FirstScene);
        return engine;
    }

    /// <summary>Leaves a commented template where a deployer will look for the settings, once.</summary>
    private static void WriteDeploymentTemplate(string path, DebugLog log)
    {
        // A failed write costs only the template: it is logged and the launch goes on. An existing
        // file is never overwritten, so a deployer's edits survive.
        try
        {
            AtomicFile.RemoveLeftover(new RealFileSystem(), path);
            if (!File.Exists(path))
                AtomicFile.WriteAllText(path, DeploymentSettings.Template + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{path}: the settings template cannot be written ({e.Message}).");
        }
    }
}
