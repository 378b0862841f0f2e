namespace BusDash.Service;

/// <summary>The address the players reach the service at, as a setting: checked before the server starts.</summary>
public static class PublicUrl
{
    /// <summary>The address <paramref name="text"/> names, or why it names none that a document can point at.</summary>
    public static (Uri? Url, string? Problem) Parse(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? url) || url.Scheme is not ("http" or "https"))
            return (null, "must be an absolute http or https address");
        if (url.Query.Length > 0 || url.Fragment.Length > 0 || url.UserInfo.Length > 0)
            return (null, "must have no query, fragment or user name");
        return (url, null);
    }

    /// <summary>The address as "{host}" is replaced with: scheme, host, port and any path, without a trailing slash.</summary>
    public static string Text(Uri url) => url.GetLeftPart(UriPartial.Path).TrimEnd('/');
}
