using System.Net;
using Microsoft.AspNetCore.Http;

namespace BusDash.Service;

/// <summary>
/// The service's own address as a request names it: the public address when one is set, else the
/// scheme and host the request was made to (as a trusted proxy forwarded them), and without a Host
/// header the address the connection reached: never an address the server is bound to, such as 0.0.0.0.
/// </summary>
internal sealed class RequestAddress(Uri? publicUrl)
{
    private readonly string? fixedAddress = publicUrl is null ? null : PublicUrl.Text(publicUrl);

    public string Of(HttpContext context)
    {
        if (fixedAddress is not null)
            return fixedAddress;
        HttpRequest request = context.Request;
        string host = request.Host.HasValue
            ? request.Host.Value!
            : new IPEndPoint(context.Connection.LocalIpAddress ?? IPAddress.Loopback, context.Connection.LocalPort).ToString();
        return $"{request.Scheme}://{host}";
    }
}
