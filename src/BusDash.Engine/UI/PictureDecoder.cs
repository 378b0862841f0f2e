using BusDash.Engine.Net;
using StbImageSharp;

namespace BusDash.Engine.UI;

/// <summary>
/// Decodes downloaded pictures to RGBA within a budget of decoded bytes for each picture and for all
/// the pictures it decodes together. The header is read first, so a picture over budget (a small
/// file that inflates to a huge image) is refused before any of its pixels are allocated; a PNG's
/// image data must also inflate to no more than its header allows. Safe to call from several
/// threads at once.
/// </summary>
public sealed class PictureDecoder(DownloadLimits limits)
{
    private long spent;

    /// <summary>Decoded bytes charged so far against the total budget.</summary>
    public long Spent => Interlocked.Read(ref spent);

    /// <summary>The picture, or null and why it was refused.</summary>
    public (Picture? Picture, string? Error) Decode(byte[] file)
    {
        PngFile? png = null;
        int width, height, bitsPerChannel;
        if (PngFile.IsPng(file))
        {
            png = PngFile.Read(file, out string? damage);
            if (png is null)
                return (null, "not a picture: " + damage);
            (width, height, bitsPerChannel) = (png.Width, png.Height, png.BitDepth);
        }
        else if (Header(file) is { Width: > 0, Height: > 0 } info)
        {
            (width, height, bitsPerChannel) = (info.Width, info.Height, info.BitsPerChannel);
        }
        else
        {
            return (null, "not a picture");
        }
        string size = $"picture of {width}×{height} at {bitsPerChannel} bits a channel";
        if (width > limits.MaxPictureSide || height > limits.MaxPictureSide)
            return (null, $"{size} refused: larger than {limits.MaxPictureSide} a side");
        long cost = (long)width * height * 4 * (bitsPerChannel > 8 ? 2 : 1);
        if (cost > limits.MaxPictureDecodedBytes)
            return (null, $"{size} refused: it decodes to {Amount(cost)}, more than the {Amount(limits.MaxPictureDecodedBytes)} a picture may take");
        if (png is not null && !png.InflatesWithinItsSize(out string? excess))
            return (null, $"{size} refused: {excess}");
        if (!Reserve(cost))
            return (null, $"{size} refused: the pictures of this run have taken {Amount(Spent)} of their {Amount(limits.MaxTotalPictureDecodedBytes)} and it needs {Amount(cost)} more");
        try
        {
            ImageResult image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
            return (new Picture(image.Width, image.Height, image.Data), null);
        }
        catch (Exception e)
        {
            // The decoder is a port of C code: whatever a damaged file makes it throw is that file's fault.
            Interlocked.Add(ref spent, -cost);
            return (null, "not a picture: " + e.Message);
        }
    }

    /// <summary>The size a file of another format says it has, read from its header alone.</summary>
    private static ImageInfo? Header(byte[] file)
    {
        try
        {
            return ImageInfo.FromStream(new MemoryStream(file));
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static string Amount(long bytes) => bytes switch
    {
        >= 1024 * 1024 => $"{bytes / (1024.0 * 1024):0.#} MiB",
        >= 1024 => $"{bytes / 1024.0:0.#} KiB",
        _ => $"{bytes} bytes",
    };

    private bool Reserve(long cost)
    {
        long before = Interlocked.Read(ref spent);
        while (true)
        {
            if (before + cost > limits.MaxTotalPictureDecodedBytes)
                return false;
            long seen = Interlocked.CompareExchange(ref spent, before + cost, before);
            if (seen == before)
                return true;
            before = seen;
        }
    }
}
