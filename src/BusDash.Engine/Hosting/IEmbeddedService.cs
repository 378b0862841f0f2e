namespace BusDash.Engine.Hosting;

/// <summary>
/// The game's own service inside its process, listening on a loopback port: the shipped configuration
/// documents and, when the deployment keeps its services embedded, the players, leaderboard,
/// achievements and notifications. The program that composes the game provides it.
/// </summary>
public interface IEmbeddedService : IDisposable
{
    /// <summary>Scheme, host and port, without a trailing slash; known before the server has started.</summary>
    string Address { get; }

    /// <summary>Starts the server on a worker; once is enough. Until it listens, requests wait in the port's queue.</summary>
    void Begin();
}
