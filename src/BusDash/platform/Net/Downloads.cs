/*
 * Fetches http and https bodies on worker threads and turns the bytes into text or a decoded
 * picture. GetText and GetPicture go through Start, which queues Fetch on the thread pool and at
 * once returns a Download around the running task. Fetch checks the address, reads the body under
 * a byte limit and passes the bytes to the finishing function it was given; the failures it
 * catches become failed results. Start and WaitForInFlight share the in-flight list without a
 * lock, so they must be called from one thread.
 */
using System.Text;
using StbImageSharp;

namespace BusDash.Platform;

/// <summary>
/// HTTP GET of documents and pictures in the background, within time and size limits. Pictures are
/// decoded here, off the main thread, by a managed decoder, so a run without a window sees the same
/// pixels as one with a window.
/// </summary>
public sealed class Downloads : IDisposable
{
    private readonly HttpClient client;
    private readonly List<Download> inFlight = [];

    public Downloads(DownloadLimits? limits = null, HttpMessageHandler? handler = null)
    {
        Limits = limits ?? new DownloadLimits();
        // The limit of three redirects belongs to the default handler; a handler passed in keeps
        // its own settings.
        client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
        {
            // The client's own timeout would stop counting once the headers arrive, so it is off
            // and Fetch's token covers the body as well.
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public DownloadLimits Limits { get; }

    public Download GetText(string url) => Start(url, Limits.MaxDocumentBytes, bytes =>
        new DownloadResult(null, Encoding.UTF8.GetString(bytes), null));

    public Download GetPicture(string url) => Start(url, Limits.MaxPictureBytes, DecodePicture);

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
        // Pruning here keeps the list from growing over a run in which WaitForInFlight is not
        // called.
        inFlight.RemoveAll(d => d.IsDone);
        inFlight.Add(download);
        return download;
    }

    private async Task<DownloadResult> Fetch(string url, int maxBytes, Func<byte[], DownloadResult> finish)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("http" or "https"))
            return DownloadResult.Failed($"not an http address: '{url}'");
        using var timeout = new CancellationTokenSource(Limits.Timeout);
        try
        {
            using HttpResponseMessage response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return DownloadResult.Failed($"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            // A response without a declared length compares as false here and is left to
            // ReadLimited, which counts the bytes that really arrive.
            if (response.Content.Headers.ContentLength > maxBytes)
                return DownloadResult.Failed($"body of {response.Content.Headers.ContentLength} bytes exceeds the limit of {maxBytes}");
            await using Stream body = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            byte[]? bytes = await ReadLimited(body, maxBytes, timeout.Token).ConfigureAwait(false);
            // Null means too large, while an empty body is an empty array and still reaches
            // finish, which runs on the worker thread.
            return bytes is null ? DownloadResult.Failed($"body exceeds the limit of {maxBytes} bytes") : finish(bytes);
        }
        catch (OperationCanceledException)
        {
            return DownloadResult.Failed($"timed out after {Limits.Timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return DownloadResult.Failed(e.Message);
        }
        catch (IOException e)
        {
            return DownloadResult.Failed(e.Message);
        }
    }

    private static async Task<byte[]?> ReadLimited(Stream body, int maxBytes, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            // Checked before the write, so the buffer never holds more than maxBytes; a body of
            // exactly maxBytes is accepted.
            if (buffer.Length + read > maxBytes)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private DownloadResult DecodePicture(byte[] bytes)
    {
        try
        {
            // The size is read from the header first, so an oversized picture is refused before
            // its pixels are allocated; 4096 by 4096 at four bytes each already takes 67,108,864
            // bytes.
            ImageInfo? info = ImageInfo.FromStream(new MemoryStream(bytes));
            if (info is not { } i || i.Width <= 0 || i.Height <= 0)
                return DownloadResult.Failed("not a picture");
            if (i.Width > Limits.MaxPictureSide || i.Height > Limits.MaxPictureSide)
                return DownloadResult.Failed($"picture of {i.Width}×{i.Height} is larger than {Limits.MaxPictureSide} a side");
            ImageResult image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new DownloadResult(null, null, new Picture(image.Width, image.Height, image.Data));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return DownloadResult.Failed("not a picture: " + e.Message);
        }
    }
}
