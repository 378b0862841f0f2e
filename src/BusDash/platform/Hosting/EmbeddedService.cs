using BusDash.Server;

namespace BusDash.Platform;

/// <summary>
/// The game's own service in its process, on a loopback port the system picks: the shipped
/// configuration documents and, when the deployment keeps its services embedded, the players,
/// leaderboard, achievements and notifications in a database in the data folder.
/// </summary>
internal static class EmbeddedService
{
    /// <summary>The started service, or null (logged) when it cannot start: the run then goes without it.</summary>
    public static RunningServer? Start(HostedContent? content, string? database, DebugLog log)
    {
        try
        {
            return ServiceServer.StartAsync(new ServerOptions { Content = content, DatabasePath = database }).GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            // Whatever stops the service (a locked or damaged database, no loopback port) costs this run
            // its embedded services, never its start.
            log.Warning($"the embedded service cannot start ({e.GetType().Name}: {e.Message}); running without it.");
            return null;
        }
    }
}
