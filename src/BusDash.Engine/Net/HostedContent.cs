using System.Text;

namespace BusDash.Engine.Net;

/// <summary>
/// Files the embedded service answers with, by request target (path and query, exactly
/// as requested). In text files the token <see cref="HostToken"/> becomes the server's own address,
/// so shipped documents can link to shipped pictures on whatever port the server got.
/// </summary>
public sealed class HostedContent
{
    public const string HostToken = "{host}";

    private readonly Dictionary<string, HostedFile> files = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Targets => files.Keys;

    public HostedContent AddText(string target, string contentType, string text)
    {
        files[target] = new HostedFile(contentType, Encoding.UTF8.GetBytes(text), IsText: true);
        return this;
    }

    public HostedContent AddBytes(string target, string contentType, byte[] bytes)
    {
        files[target] = new HostedFile(contentType, bytes, IsText: false);
        return this;
    }

    /// <summary>The body served for <paramref name="target"/> by a server at <paramref name="address"/>, or null.</summary>
    public (string ContentType, byte[] Body)? Lookup(string target, string address)
    {
        if (!files.TryGetValue(target, out HostedFile? file))
            return null;
        byte[] body = file.IsText ? Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(file.Bytes).Replace(HostToken, address, StringComparison.Ordinal)) : file.Bytes;
        return (file.ContentType, body);
    }

    private sealed record HostedFile(string ContentType, byte[] Bytes, bool IsText);
}
