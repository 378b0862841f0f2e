using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace BusDash.Tests.Support;

/// <summary>
/// A stand-in for the game's service on a free loopback port that keeps every request's method and
/// target as they were sent, signs players up as the service does (32 hexadecimal digits, a 43-character
/// token), and answers a player's own calls, each with the least the game reads. A token the test
/// marks refused is answered as the service answers another player's token: 403, "the token belongs
/// to another player"; one it never issued, with 401.
/// </summary>
public sealed class RecordingPlayerService : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<string> requests = new();
    private readonly ConcurrentDictionary<string, string> players = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte> refused = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string PlayerId, int Score)> scores = new();

    public RecordingPlayerService()
    {
        using (var socket = new TcpListener(IPAddress.Loopback, 0))
        {
            socket.Start();
            Address = $"http://127.0.0.1:{((IPEndPoint)socket.LocalEndpoint).Port}";
        }
        listener.Prefixes.Add(Address + "/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string Address { get; }

    /// <summary>"METHOD target" of every request so far, the target as it came on the request line.</summary>
    public IReadOnlyList<string> Requests => [.. requests];

    /// <summary>The ids signed up so far, each with its token.</summary>
    public IReadOnlyDictionary<string, string> Players => players.ToDictionary(p => p.Value, p => p.Key, StringComparer.Ordinal);

    /// <summary>Every score posted and taken, with its player.</summary>
    public IReadOnlyList<(string PlayerId, int Score)> Scores => [.. scores];

    /// <summary>When set, every token the service issues is refused as soon as it is issued.</summary>
    public bool RefuseEveryToken { get; set; }

    public void Refuse(string token) => refused[token] = 0;

    public void Dispose()
    {
        stop.Cancel();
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
                    HttpListenerRequest request = context.Request;
                    string target = request.RawUrl ?? "";
                    requests.Enqueue($"{request.HttpMethod} {target}");
                    string body = await new StreamReader(request.InputStream, Encoding.UTF8).ReadToEndAsync();
                    (int status, object answer) = Answer(request.HttpMethod, target, request.Headers["Authorization"], body);
                    byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(answer);
                    context.Response.StatusCode = status;
                    context.Response.ContentType = status < 400 ? "application/json" : "application/problem+json";
                    context.Response.ContentLength64 = bytes.Length;
                    await context.Response.OutputStream.WriteAsync(bytes);
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
                {
                }
            });
        }
    }

    private (int Status, object Answer) Answer(string method, string target, string? authorization, string body)
    {
        if (method == "GET" && target == "/v1/status")
            return (200, new { status = "ok" });
        if (method == "POST" && target == "/v1/players")
            return (201, SignUp());
        string? token = authorization?.StartsWith("Bearer ", StringComparison.Ordinal) == true ? authorization["Bearer ".Length..] : null;
        if (token is null || !players.TryGetValue(token, out string? id))
            return (401, new { status = 401, detail = "the player token is not valid" });
        string own = $"/v1/players/{id}";
        if (refused.ContainsKey(token) || (target.StartsWith("/v1/players/", StringComparison.Ordinal) && target != own && !target.StartsWith(own + "/", StringComparison.Ordinal)))
            return (403, new { status = 403, detail = "the token belongs to another player" });
        if (method == "POST" && target == "/v1/notifications")
            return (201, new { ids = new[] { 1 } });
        if (!target.StartsWith(own, StringComparison.Ordinal))
            return (404, new { status = 404, detail = "no such resource" });
        return (method, target[own.Length..]) switch
        {
            ("POST", "/scores") => (200, Score(id, body)),
            ("PUT", "") => (200, new { player_id = id, name = "renamed" }),
            ("GET", "/notifications" or "/notifications/due") => (200, new { notifications = Array.Empty<object>() }),
            ("POST", string unlock) when unlock.StartsWith("/achievements/", StringComparison.Ordinal) =>
                (200, new { id = unlock["/achievements/".Length..], unlocked = true, unlocked_at = "2025-01-01T00:00:00Z", newly_unlocked = true }),
            _ => (404, new { status = 404, detail = "no such resource" }),
        };
    }

    private object SignUp()
    {
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        players[token] = id;
        if (RefuseEveryToken)
            Refuse(token);
        return new { player_id = id, token, name = "Driver" };
    }

    private object Score(string id, string body)
    {
        int score = JsonDocument.Parse(body).RootElement.GetProperty("score").GetInt32();
        scores.Enqueue((id, score));
        return new { best = score, improved = true, rank = 1 };
    }
}
