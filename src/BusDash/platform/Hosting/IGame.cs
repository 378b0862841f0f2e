namespace BusDash.Platform;

/// <summary>What a host needs to know of the game it runs.</summary>
public interface IGame
{
    string Title { get; }

    /// <summary>The build index of the scene the application opens first.</summary>
    int FirstScene { get; }

    /// <summary>
    /// Prepares a new run on this engine: the game's run-wide state starts from its launch values
    /// and its scenes are registered. Called once per launch, before the first scene loads.
    /// </summary>
    void Launch(GameEngine engine);
}
