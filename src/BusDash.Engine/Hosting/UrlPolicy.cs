namespace BusDash.Engine.Hosting;

/// <summary>
/// Decides what a link from outside (a downloaded document, a setting) may open: only absolute http
/// and https addresses, and store links "market://details?id=…", which become a web address of the
/// store. Everything else is refused.
/// </summary>
public static class UrlPolicy
{
    public const string DefaultStoreWebAddress = "https://play.google.com/store/apps/details?id=";

    /// <summary>The address to hand to the desktop's opener, or null when the link is refused.</summary>
    public static string? Resolve(string? link, string storeWebAddress = DefaultStoreWebAddress)
    {
        if (string.IsNullOrWhiteSpace(link) || link.Any(char.IsControl) || !Uri.TryCreate(link.Trim(), UriKind.Absolute, out Uri? uri))
            return null;
        if (uri.Scheme is "http" or "https")
            return string.IsNullOrEmpty(uri.Host) ? null : uri.AbsoluteUri;
        if (uri.Scheme == "market" && uri.Host == "details")
        {
            string? id = System.Web.HttpUtility.ParseQueryString(uri.Query)["id"];
            if (string.IsNullOrEmpty(id) || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_'))
                return null;
            return storeWebAddress + id;
        }
        return null;
    }
}
