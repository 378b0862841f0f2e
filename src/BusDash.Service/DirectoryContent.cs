using System.Text;

namespace BusDash.Service;

/// <summary>
/// A folder's files by their paths below it, for a standalone deployment. A request's query is not
/// part of the file name ("/a/Dr.xml?dd" is the file a/Dr.xml). In XML files the token "{host}"
/// becomes the server's own address, as in the documents the game ships.
/// </summary>
public sealed class DirectoryContent(string root) : IContentSource
{
    private const string HostToken = "{host}";

    private readonly string root = Path.GetFullPath(root);

    public (string ContentType, byte[] Body)? Lookup(string target, string address)
    {
        int query = target.IndexOf('?', StringComparison.Ordinal);
        string path = Uri.UnescapeDataString(query < 0 ? target : target[..query]).TrimStart('/');
        if (path.Length == 0)
            return null;
        string full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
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
}
