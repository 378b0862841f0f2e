using StbImageSharp;

namespace BusDash.Platform;

/// <summary>
/// Decodes downloaded pictures to RGBA within a budget of decoded bytes for each picture and for all
/// the pictures it decodes together. The header is read first, so a picture over budget (a small
/// file that inflates to a huge image) is refused before any of its pixels are allocated.
/// Safe to call from several threads at once.
/// </summary>
public sealed class PictureDecoder(DownloadLimits limits)
{
    private long spent;

    /// <summary>Decoded bytes charged so far against the total budget.</summary>
    public long Spent => Interlocked.Read(ref spent);

    /// <summary>The picture, or null and why it was refused.</summary>
    public (Picture? Picture, string? Error) Decode(byte[] file)
    {
        ImageInfo? header;
        try
        {
            header = ImageInfo.FromStream(new MemoryStream(file));
        }
        catch (Exception e)
        {
            return (null, "not a picture: " + e.Message);
        }
        if (header is not { Width: > 0, Height: > 0 } info)
            return (null, "not a picture");
        string size = $"picture of {info.Width}×{info.Height} at {info.BitsPerChannel} bits a channel";
        if (info.Width > limits.MaxPictureSide || info.Height > limits.MaxPictureSide)
            return (null, $"{size} refused: larger than {limits.MaxPictureSide} a side");
        long cost = (long)info.Width * info.Height * 4 * (info.BitsPerChannel > 8 ? 2 : 1);
        if (cost > limits.MaxPictureDecodedBytes)
            return (null, $"{size} refused: it decodes to {Amount(cost)}, more than the {Amount(limits.MaxPictureDecodedBytes)} a picture may take");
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
