using System.Text;

namespace BusDash.Service;

/// <summary>
/// A folder's files by their paths below it, for a standalone deployment. A request's query is not
/// part of the file name ("/a/Dr.xml?dd" is the file a/Dr.xml). A file name that the folder lacks but
/// <see cref="Aliases"/> names is answered with the file it stands for in the same folder: the game asks
/// for its menu advert document on a path of each game category ("/Ferrovane/Dr.xml?dd",
/// "/Ferrovane/Dr.xm?df", …), and all of them are the one menu advert document. In XML files the
/// token "{host}" becomes the server's own address, as in the documents the game ships. Hidden files
/// and folders (a name that starts with ".": the documents' kept versions, a save in progress) are never served.
/// </summary>
public sealed class DirectoryContent : IContentSource
{
    private const string HostToken = "{host}";

    private readonly string root;

    public DirectoryContent(string root, IReadOnlyDictionary<string, string>? aliases = null)
    {
        this.root = Path.GetFullPath(root);
        Aliases = aliases ?? DefaultAliases;
        Documents = new DocumentFolder(this.root);
    }

    /// <summary>The game categories' menu advert paths: "Dr.xml" and "Dr.xm" stand for "menuad.xml".</summary>
    public static IReadOnlyDictionary<string, string> DefaultAliases { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Dr.xml"] = "menuad.xml",
        ["Dr.xm"] = "menuad.xml",
    };

    /// <summary>File names answered, where the folder lacks them, with another file of the same folder.</summary>
    public IReadOnlyDictionary<string, string> Aliases { get; }

    public IEditableDocuments Documents { get; }

    public (string ContentType, byte[] Body)? Lookup(string target, string address)
    {
        int query = target.IndexOf('?', StringComparison.Ordinal);
        string path = Uri.UnescapeDataString(query < 0 ? target : target[..query]).TrimStart('/');
        if (path.Length == 0 || path.Split('/').Any(segment => segment.StartsWith('.')) || Find(path) is not string full)
            return null;
        byte[] bytes = File.ReadAllBytes(full);
        return Path.GetExtension(full).ToLowerInvariant() switch
        {
            ".xml" => ("application/xml; charset=utf-8", Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace(HostToken, address, StringComparison.Ordinal))),
            ".png" => ("image/png", bytes),
            ".jpg" or ".jpeg" => ("image/jpeg", bytes),
            _ => ("application/octet-stream", bytes),
        };
    }

    public string? Unavailable()
    {
        try
        {
            _ = Directory.EnumerateFileSystemEntries(root).FirstOrDefault();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the content folder {root} cannot be read: {e.Message}";
        }
    }

    /// <summary>The file a path below the folder names, itself or by its alias; never one outside the folder.</summary>
    private string? Find(string path)
    {
        string full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        if (File.Exists(full))
            return full;
        if (!Aliases.TryGetValue(Path.GetFileName(full), out string? standsFor))
            return null;
        string alias = Path.Combine(Path.GetDirectoryName(full)!, standsFor);
        return Path.GetDirectoryName(Path.GetFullPath(alias)) == Path.GetDirectoryName(full) && File.Exists(alias) ? alias : null;
    }
}
