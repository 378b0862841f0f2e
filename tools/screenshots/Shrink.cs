// Halves the PNG files given, in place, and writes them with per-row filters and the smallest
// deflate setting: the README's pictures stay small in the repository.
#:package Raylib-cs@7.0.2
#:property AllowUnsafeBlocks=true
using System.Buffers.Binary;
using System.IO.Compression;
using Raylib_cs;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
foreach (string file in args)
{
    Image image = Raylib.LoadImage(file);
    // LoadImage reports failure with an empty image, not an exception. The run stops here, with
    // the files earlier in the list already rewritten.
    if (image.Width == 0)
    {
        Console.Error.WriteLine($"{file}: not a picture");
        return 1;
    }
    // Integer division rounds down: 1281 pixels become 640.
    Raylib.ImageResize(ref image, image.Width / 2, image.Height / 2);
    // Drops any alpha and fixes three bytes a pixel, the layout that the buffer size below and
    // Png.Encode count on.
    Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
    byte[] rgb = new byte[image.Width * image.Height * 3];
    unsafe
    {
        // The pixels lie in native memory, so they are copied out before UnloadImage frees them.
        new ReadOnlySpan<byte>(image.Data, rgb.Length).CopyTo(rgb);
    }
    File.WriteAllBytes(file, Png.Encode(rgb, image.Width, image.Height));
    Raylib.UnloadImage(image);
}
return 0;

static class Png
{
    /// <summary>An 8-bit RGB PNG; each row takes the filter whose bytes add up smallest (the usual heuristic).</summary>
    public static byte[] Encode(byte[] rgb, int width, int height)
    {
        int stride = width * 3;
        var rows = new MemoryStream();
        byte[] best = new byte[stride], trial = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<byte> row = rgb.AsSpan(y * stride, stride);
            // PNG filters treat the row above the first one as zeros.
            ReadOnlySpan<byte> above = y == 0 ? new byte[stride] : rgb.AsSpan((y - 1) * stride, stride);
            long bestCost = long.MaxValue;
            byte bestFilter = 0;
            for (byte filter = 0; filter < 5; filter++)
            {
                long cost = 0;
                for (int i = 0; i < stride; i++)
                {
                    // a is the same channel of the pixel to the left, b of the one above, c of the
                    // one above left; beyond the left edge they are 0.
                    int a = i >= 3 ? row[i - 3] : 0, b = above[i], c = i >= 3 ? above[i - 3] : 0;
                    int predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => Paeth(a, b, c) };
                    // The difference wraps modulo 256, and a decoder undoes it the same way. A
                    // byte of 5 predicted as 10 is stored as 251, which reads as -5 when signed
                    // and costs 5.
                    trial[i] = (byte)(row[i] - predicted);
                    int signed = (sbyte)trial[i];
                    cost += signed < 0 ? -signed : signed;
                }
                // Swapping the buffers keeps the winning row without a copy and leaves the old one
                // to be overwritten by the next filter. On a tie the lower filter number stays.
                if (cost < bestCost)
                    (bestCost, bestFilter, best, trial) = (cost, filter, trial, best);
            }
            rows.WriteByte(bestFilter);
            rows.Write(best);
        }
        var compressed = new MemoryStream();
        // The stream must be disposed before compressed is read, as that writes the last of the
        // deflate data and the checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(rows.GetBuffer(), 0, (int)rows.Length);

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set and no
        // interlacing.
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9]) = (8, 2);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b, as decoders do.
        // For a = 10, b = 20, c = 15, p is 15 and c wins with distance 0.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        byte[] typed = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typed);
        // The checksum covers the type and the data, but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }
}
