using BusDash.Engine.Core;

namespace BusDash.Engine.Hosting;

/// <summary>The services <see cref="GameLauncher.Prepare"/> made for one launch, waiting for their engine.</summary>
public sealed class LaunchServices
{
    internal EngineServices? Services { get; set; }

    /// <summary>The embedded service, stopped with the engine.</summary>
    internal IEmbeddedService? Server { get; set; }

    /// <summary>The data folder's lock, let go of with the engine.</summary>
    internal DataFolderLock? Lock { get; init; }

    /// <summary>Starts the embedded service, if the launch has one and it has not started yet.</summary>
    public void StartEmbeddedService() => Server?.Begin();

    /// <summary>The engine made from these services; until then the log's clock reads 0.</summary>
    internal GameEngine? Engine { get; set; }
}
