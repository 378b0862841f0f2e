/*
 * Accepts raw loopback connections on a background loop and gives each its own task, which reads
 * one request head, looks its target up in the routes and lets the matching handler write to the
 * socket directly. Listening begins in the constructor, so a test adds its routes before it sends
 * the requests that need them. A target without a route, or a head that can't be read, gets a
 * plain 404. Disposal cancels one shared token, which ends the accept loop and reaches the
 * handlers through a linked token.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BusDash.Tests.Support;

/// <summary>
/// A raw TCP server on a free loopback port that answers each request path with whatever bytes (or
/// silence, or a reset) its handler chooses, for what a well-behaved HTTP server never does. Every
/// handler's loop is bounded, and all of them stop when the server is disposed.
/// </summary>
public sealed class HostileServer : IDisposable
{
    /// <summary>How long any handler may hold a connection, whatever it does.</summary>
    private static readonly TimeSpan ConnectionLimit = TimeSpan.FromSeconds(20);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Dictionary<string, Func<Socket, CancellationToken, Task>> routes = [];

    public HostileServer()
    {
        listener.Start();
        // Port 0 lets the system choose, so the real port is known only once the listener has
        // started.
        Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptLoop);
    }

    public string Address { get; }

    public void Route(string path, Func<Socket, CancellationToken, Task> answer) => routes[path] = answer;

    /// <summary>Answers with these exact bytes, then closes.</summary>
    public void Route(string path, string head, byte[]? body = null) => Route(path, async (socket, token) =>
    {
        await Send(socket, Encoding.ASCII.GetBytes(head), token);
        if (body is not null)
            await Send(socket, body, token);
    });

    public static async Task Send(Socket socket, byte[] bytes, CancellationToken token) =>
        await socket.SendAsync(bytes, SocketFlags.None, token);

    public void Dispose()
    {
        stop.Cancel();
        listener.Dispose();
        stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => Answer(socket));
        }
    }

    private async Task Answer(Socket socket)
    {
        using (socket)
        using (var limit = CancellationTokenSource.CreateLinkedTokenSource(stop.Token))
        {
            // The handler's token fires at disposal or after 20 seconds, whichever comes first; a
            // handler must pass it to its waits to be stopped by it.
            limit.CancelAfter(ConnectionLimit);
            try
            {
                string? path = await RequestPath(socket, limit.Token);
                if (path is not null && routes.TryGetValue(path, out var answer))
                    await answer(socket, limit.Token);
                else
                    await Send(socket, Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), limit.Token);
                // If the handler has already closed the socket itself, this throws
                // ObjectDisposedException, which the catch below absorbs.
                socket.Shutdown(SocketShutdown.Both);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    private static async Task<string?> RequestPath(Socket socket, CancellationToken token)
    {
        byte[] buffer = new byte[8 * 1024];
        int length = 0;
        while (length < buffer.Length)
        {
            int read = await socket.ReceiveAsync(buffer.AsMemory(length), SocketFlags.None, token);
            if (read == 0)
                return null;
            length += read;
            // The whole head is decoded again after each read, because the blank line that ends it
            // may be split between two reads.
            string text = Encoding.ASCII.GetString(buffer, 0, length);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                // "GET /a?b=1 HTTP/1.1" splits into three parts and gives "/a?b=1", so a route's
                // key includes the query.
                string[] requestLine = text[..text.IndexOf('\r', StringComparison.Ordinal)].Split(' ');
                return requestLine.Length == 3 ? requestLine[1] : null;
            }
        }
        return null;
    }
}
