using System.Net;
using System.Text.Json;

namespace BusDash.Server.Tests;

/// <summary>Refusals as RFC 9457 problem details.</summary>
internal static class Problems
{
    /// <summary>
    /// The reason <paramref name="body"/> gives: it must be a problem of <paramref name="status"/> with a
    /// title; its detail says why, and a bare status (an unknown path, a wrong method) is named by its title.
    /// </summary>
    public static string Reason(JsonElement body, HttpStatusCode status)
    {
        Assert.Equal((int)status, body.GetProperty("status").GetInt32());
        string title = body.GetProperty("title").GetString()!;
        Assert.False(string.IsNullOrEmpty(title));
        return body.TryGetProperty("detail", out JsonElement detail) ? detail.GetString()! : title;
    }
}
