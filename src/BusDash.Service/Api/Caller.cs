using System.Security.Claims;

namespace BusDash.Service.Api;

/// <summary>The player a request acts for, as the token's authentication found it.</summary>
internal static class Caller
{
    public static string Id(ClaimsPrincipal user) => user.FindFirstValue(ClaimTypes.NameIdentifier) ?? throw new InvalidOperationException("the endpoint needs an authenticated player");

    public static string Name(ClaimsPrincipal user) => user.FindFirstValue(ClaimTypes.Name) ?? "";
}
