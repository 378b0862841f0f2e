namespace BusDash.Engine.Hosting;

/// <summary>A command that the game adds: when the first argument names it, it runs instead of the game.</summary>
/// <param name="Arguments">what follows the name, as the help shows it ("FILE [--package-id ID]")</param>
/// <param name="Run">
/// takes the arguments after the name, the output and the error writer, and the options the program
/// gives every launch (its embedded service), and answers the exit status
/// </param>
public sealed record GameCommand(string Name, string Arguments, string Help, Func<IReadOnlyList<string>, TextWriter, TextWriter, LaunchOptions, int> Run);
