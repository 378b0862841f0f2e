using System.Buffers.Binary;
using System.IO.Compression;

namespace BusDash.Engine.UI;

/// <summary>
/// The structure of a PNG file read without decoding it: the header (IHDR) and the compressed image
/// data (IDAT). It tells how many bytes the image data must inflate to, and checks that it inflates
/// to no more, because the decoder grows its buffer for whatever the data holds: a file whose header
/// says 1×1 could otherwise inflate to gigabytes.
/// </summary>
public sealed class PngFile
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The first pixel and the step between pixels, across and down, of each of the seven Adam7 passes.</summary>
    private static readonly (int X, int Y, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    private readonly byte[] file;

    /// <summary>Where the IDAT chunks' data lie in the file, in order.</summary>
    private readonly List<Range> imageData = [];

    private PngFile(byte[] file, int width, int height, int bitDepth, int channels, bool interlaced)
    {
        this.file = file;
        (Width, Height, BitDepth, Channels, Interlaced) = (width, height, bitDepth, channels, interlaced);
    }

    public int Width { get; }

    public int Height { get; }

    public int BitDepth { get; }

    public int Channels { get; }

    public bool Interlaced { get; }

    /// <summary>What the image data inflates to: every row of every pass, each with its filter byte.</summary>
    public long RawBytes => Interlaced
        ? Adam7.Sum(p => Rows((Width - p.X + p.Dx - 1) / p.Dx, (Height - p.Y + p.Dy - 1) / p.Dy))
        : Rows(Width, Height);

    public static bool IsPng(ReadOnlySpan<byte> file) => file.StartsWith(Signature);

    /// <summary>The file's structure, or null and why it is not a usable PNG.</summary>
    public static PngFile? Read(byte[] file, out string? error)
    {
        error = null;
        int at = Signature.Length;
        PngFile? png = null;
        while (at + 12 <= file.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            if (length > file.Length - at - 12)
                break;
            ReadOnlySpan<byte> type = file.AsSpan(at + 4, 4);
            ReadOnlySpan<byte> body = file.AsSpan(at + 8, (int)length);
            at += 12 + (int)length;
            if (png is null)
            {
                png = type.SequenceEqual("IHDR"u8) ? Header(file, body, out error) : null;
                if (png is null)
                {
                    error ??= "the header (IHDR) is not the first chunk";
                    return null;
                }
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                png.imageData.Add(new Range(at - 4 - (int)length, at - 4));
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                return png;
            }
        }
        error = png is null ? "no header (IHDR)" : "the file ends before its last chunk (IEND)";
        return null;
    }

    /// <summary>Whether the image data inflates to no more than <see cref="RawBytes"/>; inflates into a small buffer, keeping nothing.</summary>
    public bool InflatesWithinItsSize(out string? error)
    {
        error = null;
        long limit = RawBytes, total = 0;
        byte[] scratch = new byte[64 * 1024];
        try
        {
            var compressed = new MemoryStream();
            foreach (Range range in imageData)
                compressed.Write(file.AsSpan(range));
            compressed.Position = 0;
            using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
            int read;
            while ((read = inflate.Read(scratch)) > 0)
            {
                total += read;
                if (total > limit)
                {
                    error = $"its image data inflates to more than the {limit} bytes its header allows";
                    return false;
                }
            }
            return true;
        }
        catch (InvalidDataException e)
        {
            error = "its image data is damaged: " + e.Message;
            return false;
        }
    }

    private static PngFile? Header(byte[] file, ReadOnlySpan<byte> body, out string? error)
    {
        error = null;
        if (body.Length != 13)
        {
            error = "the header (IHDR) is not 13 bytes";
            return null;
        }
        int width = BinaryPrimitives.ReadInt32BigEndian(body);
        int height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
        int bitDepth = body[8];
        int? channels = body[9] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => null };
        if (width <= 0 || height <= 0 || channels is null || bitDepth is not (1 or 2 or 4 or 8 or 16) || body[12] > 1)
        {
            error = $"the header (IHDR) is not valid: {width}×{height}, bit depth {bitDepth}, colour type {body[9]}";
            return null;
        }
        return new PngFile(file, width, height, bitDepth, channels.Value, body[12] == 1);
    }

    private long Rows(int width, int height) => width <= 0 || height <= 0 ? 0 : height * (1 + ((long)width * Channels * BitDepth + 7) / 8);
}
