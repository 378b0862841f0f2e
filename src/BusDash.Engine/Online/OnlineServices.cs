using BusDash.Engine.Hosting;
using BusDash.Engine.Logging;

namespace BusDash.Engine.Online;

/// <summary>
/// The clients of the game's service: players (sign-in), the leaderboard with the achievements, and
/// the notifications, over one connection. Offline ("none") every call fails at once.
/// </summary>
public sealed class OnlineServices : IDisposable
{
    /// <param name="address">scheme, host and port of the service, or null when the services are off</param>
    /// <param name="service">which service the credentials belong to ("embedded" or the deployment's address)</param>
    /// <param name="log">where the loss of the credentials and a sign-in anew are reported; null: nowhere</param>
    public OnlineServices(string? address, string service, TimeSpan timeout, CredentialsFile credentials, DebugLog? log = null, HttpMessageHandler? handler = null)
    {
        Connection = new ServiceConnection(address, timeout, handler);
        Players = new PlayerClient(Connection, credentials, service, log);
        Leaderboard = new LeaderboardClient(Connection, Players);
        Notifications = new NotificationClient(Connection, Players);
    }

    public ServiceConnection Connection { get; }

    public PlayerClient Players { get; }

    public LeaderboardClient Leaderboard { get; }

    public NotificationClient Notifications { get; }

    /// <summary>Services that are off, for an engine made without a launcher.</summary>
    public static OnlineServices Off() => new(null, DeploymentSettings.NoHost, TimeSpan.FromSeconds(1), new CredentialsFile(""));

    public void Dispose() => Connection.Dispose();
}
