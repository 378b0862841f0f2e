/*
 * Serves hosted content to HTTP clients on this machine. The constructor binds the port, derives
 * Address from it and starts AcceptLoop on a worker. Each accepted connection gets its own Answer
 * task, which reads the head, builds the whole response in memory with Respond or Status, writes
 * it and closes the connection. Dispose ends the accepting, while an answer already begun runs on
 * until it finishes or times out.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BusDash.Platform;

/// <summary>
/// A small HTTP/1.1 server on a loopback port chosen by the system, so any number of copies run side
/// by side. It answers GET and HEAD from a fixed <see cref="HostedContent"/>, one request per
/// connection, and never reads more than a short request head.
/// </summary>
public sealed class LoopbackContentServer : IDisposable
{
    private const int MaxRequestHead = 8 * 1024;
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(5);

    private readonly HostedContent content;
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();

    public LoopbackContentServer(HostedContent content)
    {
        this.content = content;
        // Port 0 becomes a real port only once the listener starts, so Address is read after this,
        // and is set before the loop can answer anyone.
        listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>Scheme, host and port, without a trailing slash.</summary>
    public string Address { get; }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // Cancelling the token or stopping the listener makes a pending accept throw, so
                // shutdown normally leaves the loop here.
                return;
            }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        // One deadline covers both reading and writing, so a client that connects and stays silent
        // is dropped after five seconds.
        using (client)
        using (var timeout = new CancellationTokenSource(RequestTimeout))
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string? head = await ReadHead(stream, timeout.Token).ConfigureAwait(false);
                byte[] response = head is null ? Status(400, "Bad Request") : Respond(head);
                await stream.WriteAsync(response, timeout.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    private byte[] Respond(string head)
    {
        // ReadHead returns only text holding a blank line, so a '\r' is present. "GET /a?x=1
        // HTTP/1.1" splits into three parts; a raw space in the target makes four and gets 400.
        string[] requestLine = head[..head.IndexOf('\r')].Split(' ');
        if (requestLine.Length != 3 || !requestLine[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
            return Status(400, "Bad Request");
        string method = requestLine[0];
        if (method is not ("GET" or "HEAD"))
            return Status(405, "Method Not Allowed");
        if (content.Lookup(requestLine[1], Address) is not var (contentType, body))
            return Status(404, "Not Found");
        byte[] header = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 200 OK\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n");
        // HEAD still reports the Content-Length that GET would send.
        return method == "HEAD" ? header : [.. header, .. body];
    }

    private static byte[] Status(int code, string reason) =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 {code} {reason}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");

    /// <summary>The request line and headers, or null when they are too long or the peer stops early.</summary>
    private static async Task<string?> ReadHead(NetworkStream stream, CancellationToken token)
    {
        byte[] buffer = new byte[MaxRequestHead];
        int length = 0;
        while (length < buffer.Length)
        {
            int read = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (read == 0)
                return null;
            length += read;
            // Decoded again from the start after each read, because the blank line may arrive
            // split across two reads.
            string text = Encoding.ASCII.GetString(buffer, 0, length);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal))
                return text;
        }
        // 8192 bytes came without a blank line; Answer turns the null into 400.
        return null;
    }
}
