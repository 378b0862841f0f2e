namespace BusDash.Service;

/// <summary>The files the server answers GET and HEAD with, by request target (path and query, as requested).</summary>
public interface IContentSource
{
    /// <summary>The body served for <paramref name="target"/> by a server at <paramref name="address"/>, or null.</summary>
    (string ContentType, byte[] Body)? Lookup(string target, string address);

    /// <summary>Why the content cannot be served now (a folder gone or unreadable), or null.</summary>
    string? Unavailable() => null;

    /// <summary>The configuration documents for the operator console to edit; none where the content cannot be written.</summary>
    IEditableDocuments? Documents => null;
}
