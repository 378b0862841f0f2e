using System.Net;
using System.Net.Sockets;
using BusDash.Service;

namespace BusDash.Server.Tests;

/// <summary>What "{host}" becomes in the documents: the public address, else the request's own scheme and host as a trusted proxy forwarded them.</summary>
public sealed class PublicAddressTests
{
    private static readonly IPAddress Proxy = IPAddress.Parse("127.0.0.2");

    /// <summary>
    /// Each row: the public address set, whether 127.0.0.2 is the trusted proxy, whether the request
    /// comes from 127.0.0.2, whether it carries X-Forwarded-Proto https and X-Forwarded-Host
    /// game.example, and what {host} becomes ({port}: the server's port on 127.0.0.1).
    /// </summary>
    public static TheoryData<string?, bool, bool, bool, string> Rows => new()
    {
        { null, false, false, false, "http://127.0.0.1:{port}" },
        { null, true, true, true, "https://game.example" },
        { null, true, false, true, "http://127.0.0.1:{port}" },
        // With no proxies named, those on the loopback addresses are trusted, as ASP.NET Core's default.
        { null, false, true, true, "https://game.example" },
        { "https://busdash.example/config/", true, true, true, "https://busdash.example/config" },
        { "https://busdash.example", false, false, false, "https://busdash.example" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public async Task The_host_in_the_documents_is_the_public_address_or_the_request_s_own(string? publicUrl, bool trusted, bool fromProxy, bool forwarded, string expected)
    {
        await using RunningServer server = await ServiceServer.StartAsync(new ServerOptions
        {
            // Bound on every address: the documents still name the address the request was made to.
            Urls = ["http://0.0.0.0:0"],
            Content = new DirectoryContent(ContentTests.Shipped),
            PublicUrl = publicUrl is null ? null : new Uri(publicUrl),
            KnownProxies = trusted ? [Proxy] : null,
            KnownNetworks = trusted ? [] : null,
        });
        int port = new Uri(server.Address).Port;
        using var http = new HttpClient(From(fromProxy ? Proxy : IPAddress.Loopback));
        using var request = new HttpRequestMessage(HttpMethod.Get, $"http://127.0.0.1:{port}/Ferrovane/menuad.xml");
        if (forwarded)
        {
            request.Headers.Add("X-Forwarded-Proto", "https");
            request.Headers.Add("X-Forwarded-Host", "game.example");
            request.Headers.Add("X-Forwarded-For", "203.0.113.9");
        }

        using HttpResponseMessage response = await http.SendAsync(request);
        string document = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Contains($"\"{expected.Replace("{port}", port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)}/Ferrovane/menuad.png\"", document, StringComparison.Ordinal);
        Assert.DoesNotContain("0.0.0.0", document, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ftp://busdash.example")]
    [InlineData("https://busdash.example/?x=1")]
    [InlineData("https://user@busdash.example")]
    public async Task A_public_address_that_no_document_can_point_at_is_refused(string publicUrl)
    {
        ArgumentException refused = await Assert.ThrowsAsync<ArgumentException>(() => ServiceServer.StartAsync(new ServerOptions { PublicUrl = new Uri(publicUrl) }));
        Assert.Contains(publicUrl, refused.Message, StringComparison.Ordinal);
    }

    /// <summary>A client whose connections leave from <paramref name="source"/>.</summary>
    private static SocketsHttpHandler From(IPAddress source) => new()
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(source, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    };
}
