namespace BusDash.Platform;

/// <summary>What a host needs to know of the game it runs.</summary>
public interface IGame
{
    string Title { get; }

    /// <summary>The build index of the scene the application opens first with these options.</summary>
    int FirstScene(LaunchOptions options);

    /// <summary>
    /// Prepares a new run on this engine: the game's run-wide state starts from its launch values
    /// and its scenes are registered. Called once per launch, before the first scene loads.
    /// </summary>
    void Launch(GameEngine engine, LaunchOptions options);

    /// <summary>The deployment settings in force unless the deployment file or the command line says otherwise.</summary>
    DeploymentSettings DefaultDeployment { get; }

    /// <summary>The documents and pictures served when the configuration host is "embedded"; null when the game ships none.</summary>
    HostedContent? EmbeddedConfigContent();
}
