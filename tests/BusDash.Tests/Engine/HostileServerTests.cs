/*
 * Runs text and picture downloads against a local server with scripted answers, and checks that a
 * bad answer ends as that download's Error while a good download started beside it still succeeds.
 * The constructor installs the good route, and each row of Cases has Serve install one
 * misbehaviour at /hostile. The test then starts both downloads from one Downloads instance and
 * lets WaitForInFlight finish them before it reads any result. The test framework builds a new
 * instance of the class for each case, so routes do not carry over; only the zipped zeros are
 * shared.
 */
using System.IO.Compression;
using System.Net.Sockets;
using System.Text;
using BusDash.Engine.Net;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

/// <summary>Every download survives a server that misbehaves in every way we know of, as that download's error alone.</summary>
public sealed class HostileServerTests : IDisposable
{
    private const string Good = "/good.xml";

    /// <summary>
    /// Built on first use and then shared by all instances of the class, so the compression is paid
    /// for once at most.
    /// </summary>
    private static readonly Lazy<byte[]> GzipBomb = new(() =>
    {
        var zipped = new MemoryStream();
        // The zip stream has to be disposed before the bytes are taken, because it writes its last
        // block and trailer only then.
        using (var z = new GZipStream(zipped, CompressionLevel.Fastest, leaveOpen: true))
        {
            // 64 writes of 1 MiB make 64 MiB of zeros, which shrink to a small fraction of that on
            // the wire.
            byte[] zeros = new byte[1024 * 1024];
            for (int i = 0; i < 64; i++)
                z.Write(zeros);
        }
        return zipped.ToArray();
    });

    private readonly HostileServer server = new();
    /// <summary>
    /// Runs with the default limits, which the expected errors quote: a text body of 262144 bytes
    /// and 3 redirects.
    /// </summary>
    private readonly Downloads patient = new();

    /// <summary>Gives up after half a second, for the cases that only a timeout ends; the others get time enough on a busy machine.</summary>
    private readonly Downloads impatient = new(new DownloadLimits { Timeout = TimeSpan.FromSeconds(0.5) });

    public HostileServerTests()
    {
        // The length is exact: <GameData/> is 11 ASCII bytes.
        server.Route(Good, "HTTP/1.1 200 OK\r\nContent-Length: 11\r\nConnection: close\r\n\r\n", Encoding.ASCII.GetBytes("<GameData/>"));
    }

    /// <summary>Each misbehaviour, whether the download is a picture, and what its error says.</summary>
    public static TheoryData<string, bool, string> Cases => new()
    {
        { "never answers", false, "timed out after 0.5 s" },
        { "trickles a byte at a time", false, "timed out after 0.5 s" },
        { "resets the connection", false, "transport connection" },
        { "closes before answering", false, "ended prematurely" },
        { "huge body with its length", false, "body of 1073741824 bytes exceeds the limit of 262144" },
        { "huge body without a length", false, "body exceeds the limit of 262144 bytes" },
        { "huge chunked body", false, "body exceeds the limit of 262144 bytes" },
        { "redirect loop", false, "more than 3 redirects" },
        { "redirect to file:", false, "redirect to 'file:///etc/passwd' refused" },
        { "redirect to ftp:", false, "redirect to 'ftp://127.0.0.1/x' refused" },
        { "redirect to javascript:", false, "redirect to 'javascript:alert(1)' refused" },
        { "redirect to relative garbage", false, "redirect to 'http://[::1' refused" },
        { "redirect without a location", false, "redirect without a location" },
        { "garbage instead of HTTP", false, "invalid" },
        { "huge headers", false, "header" },
        { "gzip bomb", false, "content encoding 'gzip' is not accepted" },
        { "decompression-bomb picture", true, "4096×4096 at 16 bits a channel" },
        { "bomb behind a 1×1 header", true, "its image data inflates to more than the 5 bytes its header allows" },
        { "garbage picture", true, "not a picture" },
    };

    /// <remarks>The server closes every connection after one answer, so its complete answers say so: a
    /// client that kept the connection for the next hop of a redirect would otherwise now and then meet
    /// the closed socket instead of the answer.</remarks>
    private void Serve(string path, string misbehaviour)
    {
        // The labels must match the first column of Cases word for word, since that text is all
        // that links a row to its answer.
        switch (misbehaviour)
        {
            case "never answers":
                // Accepts the request and then holds the connection without a byte until the token
                // is cancelled, so the client's own timeout has to end it.
                server.Route(path, async (_, token) => await Task.Delay(Timeout.Infinite, token));
                break;
            case "trickles a byte at a time":
                // A byte every 20 ms would need at least 20 s for the promised 1000. No gap comes
                // near the half-second limit, so only a timeout over the whole download ends this
                // one, not one that restarts with each read.
                server.Route(path, async (socket, token) =>
                {
                    await HostileServer.Send(socket, Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n"), token);
                    for (int i = 0; i < 1000; i++)
                    {
                        await HostileServer.Send(socket, [(byte)'<'], token);
                        await Task.Delay(20, token);
                    }
                });
                break;
            case "resets the connection":
                server.Route(path, (socket, _) =>
                {
                    // Lingering for zero seconds makes Close drop the connection with a reset
                    // instead of an orderly end, which the client sees as a transport error.
                    socket.LingerState = new LingerOption(true, 0);
                    socket.Close();
                    return Task.CompletedTask;
                });
                break;
            case "closes before answering":
                server.Route(path, "");
                break;
            case "huge body with its length":
                // Declares 1 GiB but supplies only 64 KiB, which is below the limit. The refusal
                // must therefore come from the declared length, and the expected error quotes that
                // number.
                server.Route(path, "HTTP/1.1 200 OK\r\nContent-Length: 1073741824\r\n\r\n", new byte[64 * 1024]);
                break;
            case "huge body without a length":
                server.Route(path, async (socket, token) =>
                {
                    // With no length given, only the close would mark the end of the body. The 64
                    // blocks come to 4 MiB, 16 times the limit, so the client has to count what it
                    // receives and stop by itself.
                    await HostileServer.Send(socket, Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), token);
                    for (int i = 0; i < 64; i++)
                        await HostileServer.Send(socket, new byte[64 * 1024], token);
                });
                break;
            case "huge chunked body":
                server.Route(path, async (socket, token) =>
                {
                    await HostileServer.Send(socket, Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n"), token);
                    // One chunk is its size in hex, the data and a line break: 10000 in hex is
                    // 65536 bytes. Four chunks reach the limit of 262144 exactly and the fifth
                    // passes it. The closing zero-size chunk is never sent.
                    byte[] chunk = [.. Encoding.ASCII.GetBytes("10000\r\n"), .. new byte[0x10000], .. "\r\n"u8];
                    for (int i = 0; i < 64; i++)
                        await HostileServer.Send(socket, chunk, token);
                });
                break;
            case "redirect loop":
                // The location is the route's own address, so every hop meets the same redirect
                // until the client's count runs out.
                server.Route(path, $"HTTP/1.1 302 Found\r\nLocation: {server.Address}{path}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                break;
            case "redirect without a location":
                server.Route(path, "HTTP/1.1 302 Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                break;
            // Takes the four rows that start with this prefix; the loop and the missing location
            // have their own labels because their answers differ in more than the target.
            case var redirect when redirect.StartsWith("redirect to ", StringComparison.Ordinal):
                // Each target must equal the one quoted in the row's expected error. The last arm
                // serves the garbage row: an address whose IPv6 bracket is never closed, so it
                // cannot be parsed.
                string location = redirect switch
                {
                    "redirect to file:" => "file:///etc/passwd",
                    "redirect to ftp:" => "ftp://127.0.0.1/x",
                    "redirect to javascript:" => "javascript:alert(1)",
                    _ => "http://[::1",
                };
                server.Route(path, $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                break;
            case "garbage instead of HTTP":
                server.Route(path, "SSH-2.0-OpenSSH_9.6\r\n\u0001\u0002\u0003 not http at all\r\n\r\n");
                break;
            case "huge headers":
                server.Route(path, async (socket, token) =>
                {
                    await HostileServer.Send(socket, Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\n"), token);
                    // Each header line is 1013 bytes, so 1024 of them pass 1 MB, and the blank
                    // line that would end the headers never comes.
                    byte[] header = Encoding.ASCII.GetBytes("X-Padding: " + new string('a', 1000) + "\r\n");
                    for (int i = 0; i < 1024; i++)
                        await HostileServer.Send(socket, header, token);
                });
                break;
            case "gzip bomb":
                // The compressed length is stated truthfully; the expected error names the
                // encoding, so the answer is refused for its header and not for what it would
                // inflate to.
                server.Route(path, $"HTTP/1.1 200 OK\r\nContent-Encoding: gzip\r\nContent-Length: {GzipBomb.Value.Length}\r\n\r\n", GzipBomb.Value);
                break;
            case "decompression-bomb picture":
                server.Route(path, $"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {PngFixture.Bomb4096x16.Length}\r\n\r\n", PngFixture.Bomb4096x16);
                break;
            case "bomb behind a 1×1 header":
                // The header claims a single pixel while the data holds 16384 rows of width 1024.
                // The 5 bytes in the expected error are one row's filter byte plus four bytes for
                // the pixel.
                byte[] hidden = PngFixture.Misstated(1, 1, dataWidth: 1024, rows: 16 * 1024);
                server.Route(path, $"HTTP/1.1 200 OK\r\nContent-Length: {hidden.Length}\r\n\r\n", hidden);
                break;
            case "garbage picture":
                // The first 40 bytes of a PNG cover its signature (8) and header chunk (25) and
                // break off inside the next chunk. Zeros follow, so the picture starts out right
                // and fails later.
                byte[] garbage = [.. PngFixture.Solid(8, 8, 1, 2, 3).Take(40), .. new byte[100]];
                server.Route(path, $"HTTP/1.1 200 OK\r\nContent-Length: {garbage.Length}\r\n\r\n", garbage);
                break;
            default:
                // A row without a matching label fails here by name, not later through a route
                // that was never set up.
                throw new ArgumentException(misbehaviour);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_misbehaving_server_fails_only_its_own_download_with_the_reason(string misbehaviour, bool picture, string reason)
    {
        Serve("/hostile", misbehaviour);
        // The expected reason picks the instance: only rows whose error starts with "timed out"
        // get the half-second limit, so a new timeout row must begin its reason that way.
        Downloads downloads = reason.StartsWith("timed out", StringComparison.Ordinal) ? impatient : patient;

        Download hostile = picture ? downloads.GetPicture(server.Address + "/hostile") : downloads.GetText(server.Address + "/hostile");
        // Started from the same instance while the bad download may still be running, so a failure
        // that spread through shared state would show up here.
        Download good = downloads.GetText(server.Address + Good);
        downloads.WaitForInFlight();

        Assert.True(hostile.IsDone);
        Assert.Contains(reason, hostile.Error, StringComparison.Ordinal);
        // Nothing partial is handed out, even where part of a body arrived before the failure.
        Assert.Null(hostile.Text);
        Assert.Null(hostile.Picture);
        Assert.Null(good.Error);
        Assert.Equal("<GameData/>", good.Text);
    }

    [Fact]
    public void A_redirect_within_http_is_followed()
    {
        // Two hops, within the limit of 3: /moved-twice names /moved by its full address, and
        // /moved names the good route by path alone, which must be resolved against the server.
        server.Route("/moved", $"HTTP/1.1 301 Moved Permanently\r\nLocation: {Good}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
        server.Route("/moved-twice", $"HTTP/1.1 307 Temporary Redirect\r\nLocation: {server.Address}/moved\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");

        Download d = patient.GetText(server.Address + "/moved-twice");
        patient.WaitForInFlight();

        Assert.Null(d.Error);
        Assert.Equal("<GameData/>", d.Text);
    }

    public void Dispose()
    {
        // Both clients go before the server they talk to.
        patient.Dispose();
        impatient.Dispose();
        server.Dispose();
    }
}
