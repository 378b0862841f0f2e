using Microsoft.AspNetCore.Http;

namespace BusDash.Service.Api;

/// <summary>The body of a sign-in and of a rename: {"name"}, 1 to 24 characters, not blank.</summary>
internal sealed record PlayerNameRequest(string Name) : IValidatedRequest
{
    public const int MaxNameLength = 24;

    /// <summary>The name as kept: without the spaces around it.</summary>
    public string Trimmed => Name.Trim();

    public static async ValueTask<PlayerNameRequest> BindAsync(HttpContext context) =>
        new((await JsonBody.ReadAsync(context.Request, "name").ConfigureAwait(false)).String("name"));

    (string Field, string Reason)? IValidatedRequest.Check(DateTimeOffset now)
    {
        if (Checks.Text(Name, "name", MaxNameLength) is string problem)
            return ("name", problem);
        return Trimmed.Length == 0 ? ("name", "name must not be blank") : null;
    }
}
