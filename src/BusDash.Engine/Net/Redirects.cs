using System.Net;
using System.Net.Http.Headers;

namespace BusDash.Engine.Net;

/// <summary>Which answers are redirects, and where one may lead: only to http and https, never from https down to http.</summary>
internal static class Redirects
{
    public static bool IsHttp(Uri uri) => uri.Scheme is "http" or "https";

    public static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>Where a redirect leads, when that is an http(s) address and no downgrade from https; else null and why.</summary>
    public static Uri? Target(Uri from, HttpResponseMessage response, out string? refused)
    {
        refused = null;
        if (!response.Headers.NonValidated.TryGetValues("Location", out HeaderStringValues values) || values.Count == 0)
        {
            refused = "redirect without a location";
            return null;
        }
        string location = values.First();
        if (!Uri.TryCreate(from, location, out Uri? to) || !IsHttp(to))
            refused = $"redirect to '{location}' refused: not an http or https address";
        else if (from.Scheme == "https" && to.Scheme == "http")
            refused = $"redirect to '{location}' refused: it leaves https for http";
        return refused is null ? to : null;
    }
}
