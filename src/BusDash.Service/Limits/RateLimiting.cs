using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Claims;
using System.Threading.RateLimiting;
using BusDash.Service.Api;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace BusDash.Service.Limits;

/// <summary>
/// The framework's rate limiter with the service's two policies: <see cref="SignUp"/> by the
/// client's address (as a trusted proxy forwarded it; an IPv6 address by its /64 network, which one
/// host commonly holds whole) and <see cref="PlayerWrites"/> by the token's player. A request over a
/// limit is answered 429 with Retry-After in whole seconds and a problem saying when to come back.
/// Without limits the policies let everything through.
/// </summary>
internal static class RateLimiting
{
    public const string SignUp = "sign-up";
    public const string PlayerWrites = "player-writes";

    public static void Add(IServiceCollection services, RateLimits? limits, TimeProvider clock) => services.AddRateLimiter(options =>
    {
        options.AddPolicy(SignUp, context => limits is null
            ? RateLimitPartition.GetNoLimiter("")
            : RateLimitPartition.Get(ClientNetwork(context), _ => new ClockedWindowLimiter(limits.SignUp, clock)));
        options.AddPolicy(PlayerWrites, context => limits is null
            ? RateLimitPartition.GetNoLimiter("")
            : RateLimitPartition.Get(context.User.FindFirstValue(ClaimTypes.NameIdentifier) ?? "", _ => new ClockedWindowLimiter(limits.PlayerWrites, clock)));
        options.OnRejected = async (rejected, cancel) =>
        {
            int seconds = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan wait) ? Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)) : 1;
            rejected.HttpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            await Refusals.WriteAsync(rejected.HttpContext, StatusCodes.Status429TooManyRequests, $"too many requests: try again in {seconds} s").ConfigureAwait(false);
        };
    });

    /// <summary>The client's address, an IPv6 one as its /64 network.</summary>
    private static string ClientNetwork(HttpContext context)
    {
        IPAddress address = context.Connection.RemoteIpAddress ?? IPAddress.None;
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return address.ToString();
        byte[] bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
