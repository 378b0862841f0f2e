/*
 * Runs the downloaders against a local HTTP server and checks what a finished download holds: a
 * text, decoded pixels or an error. A request hands back a Download that is filled in later, so
 * most tests pass it through Finished, which waits before anything is read from it. A route has to
 * be set before the request that uses it. The last test takes an engine's own downloader instead
 * and checks when a coroutine that waits for a download goes on.
 */
using System.Text;
using BusDash.Engine.Core;
using BusDash.Engine.Net;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

public sealed class DownloadTests : IDisposable
{
    private readonly LoopbackServer server = new();
    /// <summary>
    /// The limits are small so that small answers can exceed them: 2048 bytes against 1024, a
    /// picture 65 pixels wide against 64.
    /// </summary>
    private readonly Downloads downloads = new(new DownloadLimits { Timeout = TimeSpan.FromSeconds(10), MaxDocumentBytes = 1024, MaxPictureBytes = 64 * 1024, MaxPictureSide = 64 });

    /// <summary>Gives up after half a second, for the server that never answers; the others get time enough on a busy machine.</summary>
    private readonly Downloads impatient = new(new DownloadLimits { Timeout = TimeSpan.FromSeconds(0.5) });

    /// <summary>
    /// Waits on both downloaders because it is not told which one made the download. Text, Picture
    /// and Error are worth reading only once IsDone holds.
    /// </summary>
    private Download Finished(Download d)
    {
        downloads.WaitForInFlight();
        impatient.WaitForInFlight();
        Assert.True(d.IsDone);
        return d;
    }

    [Fact]
    public void A_document_arrives_as_text()
    {
        server.Route("/doc.xml", Encoding.UTF8.GetBytes("<GameData/>"));
        Download d = Finished(downloads.GetText(server.Address + "/doc.xml"));
        Assert.Null(d.Error);
        Assert.Equal("<GameData/>", d.Text);
    }

    [Fact]
    public void A_picture_is_decoded_to_rgba_pixels()
    {
        server.Route("/ad.png", PngFixture.Solid(4, 3, 200, 10, 20));
        Download d = Finished(downloads.GetPicture(server.Address + "/ad.png"));
        Assert.Null(d.Error);
        Assert.Equal((4, 3), (d.Picture!.Width, d.Picture.Height));
        // The first four bytes are the first pixel: the colour given to the fixture, with a full
        // alpha of 255 added.
        Assert.Equal([200, 10, 20, 255], d.Picture.Rgba[..4]);
    }

    [Fact]
    public void Failures_are_reported_as_error_text_and_never_thrown()
    {
        server.Route("/big", new byte[2048]);
        // A chunked answer does not announce its length, so the limit has to act on the bytes as
        // they arrive: 8 pieces of 512 make 4096, and the third already passes 1024.
        server.Route("/chunked-big", async r =>
        {
            r.SendChunked = true;
            for (int i = 0; i < 8; i++)
                await r.OutputStream.WriteAsync(new byte[512]);
        });
        // Five seconds outlast the half second of the impatient downloader but not the ten of the
        // other, so this route has to be asked for through the impatient one.
        server.Route("/hang", async _ => await Task.Delay(TimeSpan.FromSeconds(5)));
        server.Route("/not-a-picture", Encoding.UTF8.GetBytes("<html>nope</html>"));
        server.Route("/huge-picture", PngFixture.Solid(65, 2, 0, 0, 0));

        // The checks below go by position, so a new case belongs at the end. The last four
        // addresses do not lead to the test server: a file, an empty text, one that cannot be
        // parsed, and port 1 of this machine.
        string?[] errors =
        [
            Finished(downloads.GetText(server.Address + "/missing")).Error,
            Finished(downloads.GetText(server.Address + "/big")).Error,
            Finished(downloads.GetText(server.Address + "/chunked-big")).Error,
            Finished(impatient.GetText(server.Address + "/hang")).Error,
            Finished(downloads.GetPicture(server.Address + "/not-a-picture")).Error,
            Finished(downloads.GetPicture(server.Address + "/huge-picture")).Error,
            Finished(downloads.GetText("file:///etc/passwd")).Error,
            Finished(downloads.GetText("")).Error,
            Finished(downloads.GetText("http://[::garbage/x")).Error,
            Finished(downloads.GetText("http://127.0.0.1:1/nobody-listens")).Error,
        ];

        Assert.All(errors, e => Assert.False(string.IsNullOrEmpty(e)));
        Assert.Contains("404", errors[0], StringComparison.Ordinal);
        Assert.Contains("limit", errors[1], StringComparison.Ordinal);
        Assert.Contains("limit", errors[2], StringComparison.Ordinal);
        Assert.Contains("timed out", errors[3], StringComparison.Ordinal);
    }

    [Fact]
    public void A_timed_task_waits_for_a_download_without_blocking_the_frames()
    {
        server.Route("/slow", async r =>
        {
            // Long enough for the two frames below to run before the answer is there.
            await Task.Delay(200);
            await r.OutputStream.WriteAsync(Encoding.UTF8.GetBytes("late"));
        });
        using var f = new EngineFixture();
        var waiter = f.Scene.CreateObject("w").AddComponent<Waiter>();
        waiter.Url = server.Address + "/slow";
        waiter.StartCoroutine(nameof(Waiter.Fetch));
        f.Frames(2);
        Assert.Null(waiter.Result);
        f.Engine.Downloads.WaitForInFlight();
        // The download has ended, yet the coroutine has not moved: it is resumed by a frame, not
        // by the arrival of the bytes.
        Assert.Null(waiter.Result);
        f.Frames(1);
        Assert.Equal("late", waiter.Result);
    }

    private sealed class Waiter : Component
    {
        public string Url = "";
        public string? Result;

        public System.Collections.IEnumerator Fetch()
        {
            Download d = Engine.Downloads.GetText(Url);
            // Yielding the download itself suspends the coroutine until it is done, so Text can be
            // read on the next line without a check.
            yield return d;
            Result = d.Text;
        }
    }

    public void Dispose()
    {
        downloads.Dispose();
        impatient.Dispose();
        server.Dispose();
    }
}
