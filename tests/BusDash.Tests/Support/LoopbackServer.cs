/*
 * Serves canned answers over HttpListener: a background loop takes each request and hands it to
 * its own task, which records the path and query, runs the matching handler and closes the
 * response. The server listens as soon as it is constructed, so routes are added before the
 * requests that need them. Disposal cancels the token that silent routes wait on and closes the
 * listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace BusDash.Tests.Support;

/// <summary>A real HTTP server on a free loopback port that answers each path with a handler.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Dictionary<string, Func<HttpListenerResponse, Task>> routes = [];
    private readonly CancellationTokenSource stop = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> requests = new();

    public LoopbackServer()
    {
        int port = FreePort();
        Address = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(Address + "/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string Address { get; }

    /// <summary>Path and query of every request received so far, in arrival order.</summary>
    public IReadOnlyList<string> Requests => [.. requests];

    /// <summary>
    /// Compares path and query together: "/a?x=1" does not count towards "/a".
    /// </summary>
    public int CountOf(string path) => requests.Count(r => r == path);

    public void Route(string path, Func<HttpListenerResponse, Task> handler) => routes[path] = handler;

    public void Route(string path, byte[] body, int status = 200) => Route(path, async r =>
    {
        r.StatusCode = status;
        r.ContentLength64 = body.Length;
        await r.OutputStream.WriteAsync(body);
    });

    /// <summary>Accepts the request and never answers it.</summary>
    public void RouteSilent(string path) => Route(path, async _ =>
    {
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
    });

    public void Dispose()
    {
        stop.Cancel();
        // GetContextAsync takes no token, so closing the listener is what ends the pending wait in
        // Serve.
        listener.Close();
        stop.Dispose();
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(async () =>
            {
                try
                {
                    // Recorded before the handler runs, so a client that has its answer, or is
                    // still waiting on a silent route, already finds its request listed.
                    requests.Enqueue(context.Request.Url!.PathAndQuery);
                    if (routes.TryGetValue(context.Request.Url!.PathAndQuery, out var handler))
                        await handler(context.Response);
                    else
                        context.Response.StatusCode = 404;
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
                {
                }
            });
        }
    }

    /// <summary>
    /// HttpListener needs a definite port in its prefix, so a short-lived socket on port 0 obtains
    /// one and releases it on return.
    /// </summary>
    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }
}
