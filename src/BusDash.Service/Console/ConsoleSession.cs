namespace BusDash.Service.Console;

/// <summary>The category of what the console's operator does, in the log.</summary>
internal sealed class ConsoleSession;
