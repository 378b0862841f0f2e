using System.Net;
using System.Net.Sockets;

namespace BusDash.Tests.Support;

/// <summary>A real HTTP server on a free loopback port that answers each path with a handler.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Dictionary<string, Func<HttpListenerResponse, Task>> routes = [];
    private readonly CancellationTokenSource stop = new();

    public LoopbackServer()
    {
        int port = FreePort();
        Address = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(Address + "/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string Address { get; }

    public void Route(string path, Func<HttpListenerResponse, Task> handler) => routes[path] = handler;

    public void Route(string path, byte[] body, int status = 200) => Route(path, async r =>
    {
        r.StatusCode = status;
        r.ContentLength64 = body.Length;
        await r.OutputStream.WriteAsync(body);
    });

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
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

    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }
}
