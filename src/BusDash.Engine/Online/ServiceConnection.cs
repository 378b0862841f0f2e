using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace BusDash.Engine.Online;

/// <summary>
/// HTTP to the game's service: each call on a worker thread within the deployment's download
/// timeout and a size limit on the answer, redirects refused, and whatever goes wrong (offline,
/// refused, unreadable, any exception of the HTTP stack) ends as that call's error.
/// </summary>
public sealed class ServiceConnection : IDisposable
{
    public const int MaxAnswerBytes = 256 * 1024;

    /// <summary>The error of every call while the services are off.</summary>
    public const string OffError = "the services are off (offline)";

    /// <summary>
    /// The reasons the service gives with a 403 for a token sent for another player than its own: the
    /// id and the token kept together no longer belong together, and the credentials are lost as with a 401.
    /// Any other 403 (a refusal of what was asked) leaves them be.
    /// </summary>
    private static readonly string[] AnotherPlayersToken = ["the token belongs to another player", "include_player_ids may name only the token's own player"];

    private readonly HttpClient client;
    private readonly List<Task> inFlight = [];

    /// <summary>Every token the service refused as this installation's credentials; written on the calls' workers, under its own lock.</summary>
    private readonly HashSet<string> refusedTokens = new(StringComparer.Ordinal);

    private string? lastRefusal;

    /// <param name="address">scheme, host and port of the service; null: offline, every call fails at once</param>
    public ServiceConnection(string? address, TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        Address = address;
        Timeout = timeout;
#pragma warning disable CA2000 // the client disposes its handler, and Dispose disposes the client
        client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, AutomaticDecompression = DecompressionMethods.None })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
#pragma warning restore CA2000
    }

    public string? Address { get; }

    public TimeSpan Timeout { get; }

    public bool IsOffline => Address is null;

    /// <summary>
    /// Whether the service has refused <paramref name="token"/> as credentials: with a 401 (a token that
    /// names nobody: the database was replaced, the token expired or was revoked) or a 403 that says it
    /// is another player's.
    /// </summary>
    internal bool IsRefused(string token)
    {
        lock (refusedTokens)
            return refusedTokens.Contains(token);
    }

    /// <summary>Whether any token has been refused as credentials in this run.</summary>
    internal bool HasRefused
    {
        get
        {
            lock (refusedTokens)
                return refusedTokens.Count > 0;
        }
    }

    /// <summary>The status and reason of the last refusal of credentials, for the log; null before one.</summary>
    internal string? LastRefusal => Volatile.Read(ref lastRefusal);

    /// <summary>Whether a call made on the main thread has not been answered yet.</summary>
    public bool HasInFlight
    {
        get
        {
            foreach (Task call in inFlight)
            {
                if (!call.IsCompleted)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Blocks until every call now in flight has finished; only for simulated runs, where waiting costs no game time.</summary>
    public void WaitForInFlight()
    {
        inFlight.RemoveAll(t => t.IsCompleted);
        if (inFlight.Count > 0)
            Task.WaitAll([.. inFlight]);
        inFlight.Clear();
    }

    public void Dispose() => client.Dispose();

    /// <summary>Asks whether the service is there, up with its store, before a player is asked for anything.</summary>
    public ServiceCall<Done> Reach() => Send(HttpMethod.Get, "/v1/status", null, null, _ => Done.Instance);

    /// <summary>Whether a failed call found no service at all (no answer, or the service down), rather than a refusal of the call.</summary>
    public static bool Unreachable<T>(ServiceCall<T> call) where T : class => call.Error is not null && (call.Status == 0 || call.Status >= 500);

    internal ServiceCall<T> Send<T>(HttpMethod method, string path, string? token, object? body, Func<JsonElement, T> read) where T : class
    {
        string what = $"{method} {path}";
        if (Address is null)
            return Finished(what, ServiceResult<T>.Failed(OffError));
        var call = new ServiceCall<T>(what, Task.Run(() => Fetch(method, Address + path, token, body, read)));
        inFlight.RemoveAll(t => t.IsCompleted);
        inFlight.Add(call.Completion);
        return call;
    }

    internal static ServiceCall<T> Finished<T>(string what, ServiceResult<T> result) where T : class => new(what, Task.FromResult(result));

    private async Task<ServiceResult<T>> Fetch<T>(HttpMethod method, string url, string? token, object? body, Func<JsonElement, T> read) where T : class
    {
        using var timeout = new CancellationTokenSource(Timeout);
        try
        {
            using var request = new HttpRequestMessage(method, url);
            if (token is not null)
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (body is not null)
                request.Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
            using HttpResponseMessage response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            byte[]? bytes = await ReadLimited(response, timeout.Token).ConfigureAwait(false);
            string? reason = bytes is null ? null : Reason(bytes);
            if (token is not null && LosesCredentials(status, reason))
                Refuse(token, $"HTTP {status}: {reason ?? response.ReasonPhrase}");
            if (bytes is null)
                return ServiceResult<T>.Failed($"the answer exceeds {MaxAnswerBytes} bytes", status);
            if (!response.IsSuccessStatusCode)
                return ServiceResult<T>.Failed($"HTTP {status}: {reason ?? response.ReasonPhrase}", status);
            using JsonDocument answer = JsonDocument.Parse(bytes);
            return new ServiceResult<T>(read(answer.RootElement), null, status);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return ServiceResult<T>.Failed($"timed out after {Timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return ServiceResult<T>.Failed($"the service's answer cannot be read ({e.Message})");
        }
        catch (Exception e)
        {
            return ServiceResult<T>.Failed(e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message);
        }
    }

    private static bool LosesCredentials(int status, string? reason) =>
        status == (int)HttpStatusCode.Unauthorized
        || (status == (int)HttpStatusCode.Forbidden && reason is not null && AnotherPlayersToken.Contains(reason, StringComparer.Ordinal));

    private void Refuse(string token, string why)
    {
        lock (refusedTokens)
            refusedTokens.Add(token);
        Volatile.Write(ref lastRefusal, why);
    }

    private static async Task<byte[]?> ReadLimited(HttpResponseMessage response, CancellationToken token)
    {
        if (response.Content.Headers.ContentLength > MaxAnswerBytes)
            return null;
        await using Stream body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxAnswerBytes)
                return null;
#pragma warning disable CA1849 // a MemoryStream's Write copies into memory and never blocks
            buffer.Write(chunk, 0, read);
#pragma warning restore CA1849
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// The reason the service gave with a refusal, if the body holds one: a problem's "detail", or the
    /// "error" of a service before problem details.
    /// </summary>
    private static string? Reason(byte[] bytes)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            foreach (string name in (string[])["detail", "error"])
            {
                if (document.RootElement.TryGetProperty(name, out JsonElement e) && e.ValueKind == JsonValueKind.String)
                    return e.GetString();
            }
            return null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
