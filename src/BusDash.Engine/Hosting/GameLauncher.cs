using System.Diagnostics.CodeAnalysis;
using BusDash.Engine.Core;
using BusDash.Engine.Logging;
using BusDash.Engine.Net;
using BusDash.Engine.Notifications;
using BusDash.Engine.Online;
using BusDash.Engine.Settings;

namespace BusDash.Engine.Hosting;

/// <summary>Builds an engine for a game from the launch options and boots its first scene.</summary>
public static class GameLauncher
{
    /// <param name="buildScenesOverFrames">a window's host: scenes registered with steps are built over several frames behind their loading page</param>
    /// <exception cref="LaunchRefusedException">the data folder cannot be made, or another copy plays on it</exception>
    public static GameEngine Launch(IGame game, LaunchOptions options, bool echoLog, IPlatformServices? platform = null, bool buildScenesOverFrames = false)
    {
        DataFolderLock held = ClaimDataFolder(game, options);
        try
        {
            LaunchServices prepared = Prepare(game, options, held, echoLog, platform);
            prepared.StartEmbeddedService();
            return Launch(game, options, prepared, buildScenesOverFrames);
        }
        catch
        {
            // A launch that fails leaves the folder to the next one.
            held.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Makes the launch's data folder and takes its lock, before anything in it is read or written.
    /// A window's host does this before the window opens, so a copy that cannot play shows none.
    /// </summary>
    /// <exception cref="LaunchRefusedException">the folder cannot be made, or another copy plays on it</exception>
    public static DataFolderLock ClaimDataFolder(IGame game, LaunchOptions options)
    {
        var data = new DataFolder(options.DataDir, game.Title);
        data.Make();
        return DataFolderLock.Take(data, game.Title);
    }

    /// <summary>
    /// What a launch needs before its engine exists: the data folder read, the log opened, the
    /// deployment settled, the embedded service listening. It touches no scene and no
    /// state of the game, so a window's host prepares it on a worker thread while the window opens,
    /// and the disk and the sockets are kept off the main thread.
    /// </summary>
    /// <param name="held">the folder claimed by <see cref="ClaimDataFolder"/>; the engine lets go of it when it is disposed</param>
    [SuppressMessage("Reliability", "CA2000:Dispose objects before losing scope", Justification = "What is made here goes into the EngineServices handed back, and the GameEngine made from them disposes them.")]
    public static LaunchServices Prepare(IGame game, LaunchOptions options, DataFolderLock held, bool echoLog, IPlatformServices? platform = null, Action<string>? clipboard = null)
    {
        DataFolder data = held.Folder;
        var prepared = new LaunchServices { Lock = held };
        IReadOnlyList<string> moved = OldLayoutMove.Run(data);
        var log = new DebugLog(data.LogFile, echoLog, () => prepared.Engine?.Clock.RealTime ?? 0, options.Verbose);
        log.Info(CommandLine.VersionLine(game));
        foreach (string line in moved)
            log.Info(line);
        if (held.NotHeld is string notHeld)
            log.Warning(notHeld);
        var settings = new SettingsStore(data.ProgressFile, log);
        WriteDeploymentTemplate(data.DeploymentFile, log);
        DeploymentSettings deployment = DeploymentSettings.Load(data.DeploymentFile, game.DefaultDeployment, log);
        if (options.ConfigHost is string host)
            deployment = deployment with { ConfigHost = host };
        if (options.Services is string services)
            deployment = deployment with { Services = services };
        HostedContent? content = deployment.ConfigHost == DeploymentSettings.EmbeddedHost ? game.EmbeddedConfigContent() : null;
        string servicesChosen = deployment.Services;
        bool embeddedServices = servicesChosen == DeploymentSettings.EmbeddedHost;
        IEmbeddedService? server = content is not null || embeddedServices
            ? StartEmbedded(options.EmbeddedServices, content, embeddedServices ? data.ServicesDatabase : null, options.WallClock ?? TimeProvider.System, log)
            : null;
        string embedded = server?.Address ?? DeploymentSettings.NoHost;
        deployment = deployment with
        {
            ConfigHost = deployment.ConfigHost == DeploymentSettings.EmbeddedHost ? (content is null ? DeploymentSettings.NoHost : embedded) : deployment.ConfigHost,
            Services = embeddedServices ? embedded : deployment.Services,
        };
        log.Info($"configuration host: {(content is not null && server is not null ? "embedded at " + server.Address : deployment.ConfigHost)}");
        log.Info($"services: {(embeddedServices && server is not null ? "embedded at " + server.Address : deployment.Services)}");
        var downloads = new Downloads(new DownloadLimits { Timeout = deployment.DownloadTimeout });
        platform ??= new MachinePlatform(options.Offline, launchBrowser: !options.Headless, deployment.StoreWebAddress, clipboard);
        var online = new OnlineServices(
            deployment.Services == DeploymentSettings.NoHost ? null : deployment.Services, servicesChosen, deployment.DownloadTimeout, new CredentialsFile(data.PlayerFile, log), log);
        var desktop = new DesktopNotifications(options.NotificationBus ?? (options.Headless ? null : DesktopNotifications.SessionBus), game.Title, options.IconFile ?? "", log);
        prepared.Services = new EngineServices(log, settings, new GameRandom(options.Seed), platform, downloads, deployment, online, desktop, options.WallClock);
        prepared.Server = server;
        return prepared;
    }

    /// <summary>
    /// Makes the engine from prepared services on the thread that will run it, and boots the game's first
    /// scene. The embedded service is started by whoever calls <see cref="LaunchServices.StartEmbeddedService"/>.
    /// </summary>
    public static GameEngine Launch(IGame game, LaunchOptions options, LaunchServices prepared, bool buildScenesOverFrames = false)
    {
        var engine = new GameEngine(prepared.Services!);
        prepared.Engine = engine;
        if (prepared.Server is not null)
            engine.TieLifetime(prepared.Server);
        if (prepared.Lock is not null)
            engine.TieLifetime(prepared.Lock);
        try
        {
            engine.Scenes.BuildsOverFrames = buildScenesOverFrames;
            engine.Window.IsShown = !options.Headless;
            game.Launch(engine);
            engine.Boot(game.FirstScene);
            return engine;
        }
        catch
        {
            // A game that fails to boot stops what the launch started: the embedded service, the log, the folder's lock.
            engine.Dispose();
            throw;
        }
    }

    /// <summary>The program's embedded service, or null (logged) when it has none or it cannot have a port.</summary>
    private static IEmbeddedService? StartEmbedded(IEmbeddedServiceFactory? factory, HostedContent? content, string? database, TimeProvider clock, DebugLog log)
    {
        if (factory is null)
            log.Info("this program runs no embedded service; the embedded configuration host and services are off.");
        return factory?.Start(content, database, clock, log);
    }

    /// <summary>Leaves a commented template where a deployer will look for the settings, once.</summary>
    private static void WriteDeploymentTemplate(string path, DebugLog log)
    {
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
