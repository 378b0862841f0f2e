using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace BusDash.Tests.Support;

/// <summary>Writes small RGBA PNG files for picture tests.</summary>
public static class PngFixture
{
    private static readonly Lazy<byte[]> Bomb = new(() => Blank(4096, 4096, 16));

    /// <summary>A 4096×4096 picture at 16 bits a channel (128 MiB decoded) in a file of about 130 KB, built once for all tests.</summary>
    public static byte[] Bomb4096x16 => Bomb.Value;

    public static byte[] Solid(int width, int height, byte r, byte g, byte b)
    {
        byte[] row = new byte[1 + width * 4];
        for (int x = 0; x < width; x++)
            (row[1 + x * 4], row[2 + x * 4], row[3 + x * 4], row[4 + x * 4]) = (r, g, b, 255);
        return Encode(width, height, 8, interlaced: false, Rows(row, height), CompressionLevel.Fastest);
    }

    /// <summary>
    /// A decompression bomb: a picture of <paramref name="width"/>×<paramref name="height"/> transparent
    /// pixels at <paramref name="bitDepth"/> bits a channel, whose rows of zeros compress to a small file.
    /// </summary>
    public static byte[] Blank(int width, int height, int bitDepth) =>
        Encode(width, height, bitDepth, interlaced: false, Rows(new byte[1 + width * 4 * bitDepth / 8], height), CompressionLevel.SmallestSize);

    /// <summary>
    /// A header that says <paramref name="width"/>×<paramref name="height"/> over image data of
    /// <paramref name="rows"/> rows of <paramref name="dataWidth"/> transparent pixels: too little data,
    /// or a bomb that its header hides.
    /// </summary>
    public static byte[] Misstated(int width, int height, int dataWidth, int rows) =>
        Encode(width, height, 8, interlaced: false, Rows(new byte[1 + dataWidth * 4], rows), CompressionLevel.SmallestSize);

    /// <summary>A transparent picture stored in the seven passes of Adam7 interlacing.</summary>
    public static byte[] Interlaced(int width, int height)
    {
        (int X, int Y, int Dx, int Dy)[] passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        IEnumerable<byte[]> rows = passes.SelectMany(p =>
        {
            int across = (width - p.X + p.Dx - 1) / p.Dx, down = (height - p.Y + p.Dy - 1) / p.Dy;
            return across > 0 ? Rows(new byte[1 + across * 4], down) : [];
        });
        return Encode(width, height, 8, interlaced: true, rows, CompressionLevel.Fastest);
    }

    private static IEnumerable<byte[]> Rows(byte[] row, int count) => Enumerable.Repeat(row, Math.Max(0, count));

    /// <summary>An RGBA PNG of these rows of image data, each with its filter byte first.</summary>
    private static byte[] Encode(int width, int height, int bitDepth, bool interlaced, IEnumerable<byte[]> rows, CompressionLevel level)
    {
        var zipped = new MemoryStream();
        using (var z = new ZLibStream(zipped, level, leaveOpen: true))
        {
            foreach (byte[] row in rows)
                z.Write(row);
        }
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)bitDepth;
        header[9] = 6;
        header[12] = interlaced ? (byte)1 : (byte)0;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", zipped.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        byte[] length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typed);
        byte[] crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        png.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
