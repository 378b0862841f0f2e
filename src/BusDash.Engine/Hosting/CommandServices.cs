using BusDash.Engine.Logging;
using BusDash.Engine.Online;

namespace BusDash.Engine.Hosting;

/// <summary>
/// What a command that reads the game's service needs from a data folder: the deployment's choice of
/// service and this installation's player there. Made without changing the folder: a missing folder
/// stays missing, no log is opened, no template written, and the embedded service is started on the
/// folder's database only when it is connected to.
/// </summary>
public sealed class CommandServices : IDisposable
{
    private readonly DataFolder data;
    private readonly DeploymentSettings deployment;
    private readonly DebugLog log = new(null, echoToStandardError: false, () => 0);
    private readonly IEmbeddedServiceFactory? embeddedServices;
    private readonly TimeProvider clock;
    private IEmbeddedService? server;
    private OnlineServices? online;

    /// <exception cref="LaunchRefusedException">the data folder can never be one: a file is in its way</exception>
    public CommandServices(IGame game, LaunchOptions options)
    {
        data = new DataFolder(options.DataDir, game.Title);
        embeddedServices = options.EmbeddedServices;
        clock = options.WallClock ?? TimeProvider.System;
        if (data.Blocked() is string reason)
            throw new LaunchRefusedException(reason);
        deployment = DeploymentSettings.Load(data.DeploymentFile, game.DefaultDeployment, log);
        if (options.Services is string services)
            deployment = deployment with { Services = services };
    }

    /// <summary>"embedded", "none" or the service's address.</summary>
    public string Services => deployment.Services;

    public bool IsOff => Services == DeploymentSettings.NoHost;

    public bool IsEmbedded => Services == DeploymentSettings.EmbeddedHost;

    /// <summary>The service as a message names it.</summary>
    public string Where => IsEmbedded ? "the embedded service" : "the service at " + Services;

    /// <summary>This installation's player on the service, or null when it has none there.</summary>
    public PlayerCredentials? Player => new CredentialsFile(data.PlayerFile, log).Load(Services);

    /// <summary>Why the folder's player file is there but cannot be read, or null: an unreadable file is not the absence of a player.</summary>
    public string? PlayerFileProblem()
    {
        if (!Path.Exists(data.PlayerFile))
            return null;
        try
        {
            using (File.OpenRead(data.PlayerFile))
                return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{data.PlayerFile} cannot be read ({e.Message})";
        }
    }

    /// <summary>
    /// Asks the service whether it is there, up with its store, as the game does before a sign-in.
    /// Null when it is (and for the embedded service, which the command runs itself); otherwise why not.
    /// </summary>
    public string? Unreachable()
    {
        if (IsEmbedded)
            return null;
        using var connection = new ServiceConnection(IsOff ? null : Services, deployment.DownloadTimeout);
        ServiceCall<Done> call = connection.Reach();
        // A command of the command line: it has nothing else to do while the service answers.
        call.Completion.Wait();
        return call.Error;
    }

    /// <summary>The service's clients for <see cref="Player"/>; the embedded one is started on the folder's database for them.</summary>
    public OnlineServices Connect()
    {
        if (online is not null)
            return online;
        if (IsEmbedded)
        {
            server = embeddedServices?.Start(null, data.ServicesDatabase, clock, log);
            server?.Begin();
        }
        string? address = IsOff ? null : IsEmbedded ? server?.Address : Services;
        return online = new OnlineServices(address, Services, deployment.DownloadTimeout, new CredentialsFile(data.PlayerFile, log), log);
    }

    public void Dispose()
    {
        online?.Dispose();
        server?.Dispose();
        log.Dispose();
    }
}
