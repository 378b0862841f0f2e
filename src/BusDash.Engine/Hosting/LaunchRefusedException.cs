namespace BusDash.Engine.Hosting;

/// <summary>
/// A start that cannot go on with the data folder it was given: the folder cannot be made, or another
/// copy of the game plays on it. The message is the one line the program prints before it exits with status 1.
/// </summary>
public sealed class LaunchRefusedException(string message) : Exception(message);
