using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace BusDash.Tests.Support;

/// <summary>Writes small RGBA PNG files for picture tests.</summary>
public static class PngFixture
{
    public static byte[] Solid(int width, int height, byte r, byte g, byte b)
    {
        byte[] row = new byte[1 + width * 4];
        for (int x = 0; x < width; x++)
            (row[1 + x * 4], row[2 + x * 4], row[3 + x * 4], row[4 + x * 4]) = (r, g, b, 255);
        return Encode(width, height, 8, row, CompressionLevel.Fastest);
    }

    /// <summary>
    /// A decompression bomb: a picture of <paramref name="width"/>×<paramref name="height"/> transparent
    /// pixels at <paramref name="bitDepth"/> bits a channel, whose rows of zeros compress to a small file.
    /// </summary>
    public static byte[] Blank(int width, int height, int bitDepth) =>
        Encode(width, height, bitDepth, new byte[1 + width * 4 * bitDepth / 8], CompressionLevel.SmallestSize);

    /// <summary>An RGBA PNG whose every row (filter byte first) is <paramref name="row"/>.</summary>
    private static byte[] Encode(int width, int height, int bitDepth, byte[] row, CompressionLevel level)
    {
        var zipped = new MemoryStream();
        using (var z = new ZLibStream(zipped, level, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
                z.Write(row);
        }
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)bitDepth;
        header[9] = 6;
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
