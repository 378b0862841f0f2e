using System.Net;
using System.Text;
using BusDash.Engine.UI;

namespace BusDash.Engine.Net;

/// <summary>
/// HTTP GET of documents and pictures in the background, within time and size limits. Pictures are
/// decoded here, off the main thread, by a managed decoder within a budget, so a run without a window
/// sees the same pixels as one with a window. Whatever goes wrong with one download, from a bad
/// redirect to any exception of the HTTP stack, becomes that download's error and nothing else's.
/// </summary>
public sealed class Downloads : IDisposable
{
    private readonly HttpClient client;
    private readonly PictureDecoder decoder;
    private readonly List<Download> inFlight = [];

    public Downloads(DownloadLimits? limits = null, HttpMessageHandler? handler = null)
    {
        Limits = limits ?? new DownloadLimits();
        decoder = new PictureDecoder(Limits);
        // Redirects are followed by Fetch rather than by the handler, which would follow them to any scheme.
#pragma warning disable CA2000 // the client disposes its handler, and Dispose disposes the client
        client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, AutomaticDecompression = DecompressionMethods.None })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
#pragma warning restore CA2000
    }

    public DownloadLimits Limits { get; }

    public Download GetText(string url) => Start(url, Limits.MaxDocumentBytes, bytes =>
        new DownloadResult(null, Encoding.UTF8.GetString(bytes), null));

    public Download GetPicture(string url) => Start(url, Limits.MaxPictureBytes, bytes =>
    {
        (Picture? picture, string? error) = decoder.Decode(bytes);
        return new DownloadResult(error, null, picture);
    });

    /// <summary>Whether a download started on the main thread has not finished yet.</summary>
    public bool HasInFlight
    {
        get
        {
            foreach (Download download in inFlight)
            {
                if (!download.IsDone)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Blocks until every download now in flight has finished; only for simulated runs, where waiting costs no game time.</summary>
    public void WaitForInFlight()
    {
        inFlight.RemoveAll(d => d.IsDone);
        if (inFlight.Count > 0)
            Task.WaitAll([.. inFlight.Select(d => d.Completion)]);
        inFlight.Clear();
    }

    public void Dispose() => client.Dispose();

    private Download Start(string url, int maxBytes, Func<byte[], DownloadResult> finish)
    {
        // Even the request's set-up (the first one's especially) runs on a worker thread, never on the game's.
        var download = new Download(url, Task.Run(() => Fetch(url, maxBytes, finish)));
        inFlight.RemoveAll(d => d.IsDone);
        inFlight.Add(download);
        return download;
    }

    private async Task<DownloadResult> Fetch(string url, int maxBytes, Func<byte[], DownloadResult> finish)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || !Redirects.IsHttp(uri))
            return DownloadResult.Failed($"not an http address: '{url}'");
        using var timeout = new CancellationTokenSource(Limits.Timeout);
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                using HttpResponseMessage response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                if (!Redirects.IsRedirect(response.StatusCode))
                    return await Read(response, maxBytes, finish, timeout.Token).ConfigureAwait(false);
                if (redirects == Limits.MaxRedirects)
                    return DownloadResult.Failed($"more than {Limits.MaxRedirects} redirects");
                if (Redirects.Target(uri, response, out string? refused) is not Uri next)
                    return DownloadResult.Failed(refused!);
                uri = next;
            }
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return DownloadResult.Failed($"timed out after {Limits.Timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e)
        {
            return DownloadResult.Failed(Describe(e));
        }
    }

    private static async Task<DownloadResult> Read(HttpResponseMessage response, int maxBytes, Func<byte[], DownloadResult> finish, CancellationToken token)
    {
        if (!response.IsSuccessStatusCode)
            return DownloadResult.Failed($"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
        // Nothing is asked for compressed, so an encoded body could only be a bomb or a mistake.
        if (response.Content.Headers.ContentEncoding.FirstOrDefault(e => e != "identity") is string encoding)
            return DownloadResult.Failed($"content encoding '{encoding}' is not accepted");
        if (response.Content.Headers.ContentLength > maxBytes)
            return DownloadResult.Failed($"body of {response.Content.Headers.ContentLength} bytes exceeds the limit of {maxBytes}");
        await using Stream body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        byte[]? bytes = await ReadLimited(body, maxBytes, token).ConfigureAwait(false);
        return bytes is null ? DownloadResult.Failed($"body exceeds the limit of {maxBytes} bytes") : finish(bytes);
    }

    private static async Task<byte[]?> ReadLimited(Stream body, int maxBytes, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes)
                return null;
#pragma warning disable CA1849 // a MemoryStream's Write copies into memory and never blocks
            buffer.Write(chunk, 0, read);
#pragma warning restore CA1849
        }
        return buffer.ToArray();
    }

    /// <summary>The message of an exception and of those inside it, which name the actual cause.</summary>
    private static string Describe(Exception e)
    {
        var text = new StringBuilder(e.Message);
        for (Exception? inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (!text.ToString().Contains(inner.Message, StringComparison.Ordinal))
                text.Append(" (").Append(inner.Message).Append(')');
        }
        return text.ToString();
    }
}
