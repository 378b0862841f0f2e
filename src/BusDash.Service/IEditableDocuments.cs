namespace BusDash.Service;

/// <summary>
/// The configuration documents of a content folder as the operator console edits them: read, saved
/// (only when the game would read them to the end), and kept with their earlier versions.
/// </summary>
public interface IEditableDocuments
{
    /// <summary>The text of the document at <paramref name="path"/> ("/Ferrovane/acomman.xml"), as stored ("{host}" unreplaced), or null.</summary>
    string? Read(string path);

    /// <summary>
    /// Checks <paramref name="text"/> as a document of <paramref name="path"/>'s kind and, when the game
    /// reads it to the end, replaces the document atomically and keeps it as the newest version.
    /// </summary>
    Task<DocumentSave> SaveAsync(string path, string text, DateTimeOffset now, CancellationToken cancel);

    /// <summary>The versions kept of <paramref name="path"/>, the newest first.</summary>
    IReadOnlyList<DocumentVersion> Versions(string path);

    /// <summary>The text of version <paramref name="number"/> of <paramref name="path"/>, or null.</summary>
    string? ReadVersion(string path, int number);
}

/// <summary>One kept version of a document: its number (counting up), when it was saved, its size, and whether it is the one served now.</summary>
public sealed record DocumentVersion(int Number, DateTimeOffset SavedAt, long Bytes, bool Current);

/// <summary>A save: done, or refused with the row where the game would stop reading (or why it would apply nothing).</summary>
public sealed record DocumentSave(bool Saved, string? Row, string? Reason)
{
    public static DocumentSave Done { get; } = new(true, null, null);

    public static DocumentSave Refused(string row, string reason) => new(false, row, reason);
}
