using BusDash.Engine.Core;
using BusDash.Engine.Net;

namespace BusDash.Engine.Hosting;

/// <summary>What a host needs to know of the game it runs.</summary>
public interface IGame
{
    string Title { get; }

    /// <summary>The options the game adds to the host's; each applies itself to the game as it is parsed.</summary>
    IReadOnlyList<GameOption> Options { get; }

    /// <summary>The commands that run instead of the game when the first argument names one.</summary>
    IReadOnlyList<GameCommand> Commands { get; }

    /// <summary>Why the game's options, once all are parsed, do not go together; null when they do.</summary>
    string? CheckOptions();

    /// <summary>One line the program prints before it starts, on what the options will do that a reader might not expect; null for none.</summary>
    string? OptionsNote() => null;

    /// <summary>The build index of the scene the application opens first.</summary>
    int FirstScene { get; }

    /// <summary>
    /// Prepares a new run on this engine: the game's run-wide state starts from its launch values
    /// and its scenes are registered. Called once per launch, before the first scene loads.
    /// </summary>
    void Launch(GameEngine engine);

    /// <summary>The deployment settings in force unless the deployment file or the command line says otherwise.</summary>
    DeploymentSettings DefaultDeployment { get; }

    /// <summary>The documents and pictures served when the configuration host is "embedded"; null when the game ships none.</summary>
    HostedContent? EmbeddedConfigContent();

    /// <summary>What a headless run prints about itself once it ends, as its options asked; null for nothing.</summary>
    string? EndOfRunReport(GameEngine engine) => null;
}
