namespace BusDash.Service.Console;

/// <summary>What the console says of the service itself: the store in use, the program's version, and the content it serves (null: none).</summary>
internal sealed record ConsoleFacts(string Store, string Version, IContentSource? Content);
