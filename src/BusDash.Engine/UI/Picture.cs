namespace BusDash.Engine.UI;

/// <summary>A decoded picture: RGBA pixels, 4 bytes each, rows from the top.</summary>
public sealed class Picture
{
    public Picture(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException("pixel data does not match the size");
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>What a failed picture request delivers: an 8×8 grey and magenta check, plainly not content.</summary>
    public static Picture Missing { get; } = MakeMissing();

    private static Picture MakeMissing()
    {
        const int side = 8;
        byte[] rgba = new byte[side * side * 4];
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                bool dark = (x / 4 + y / 4) % 2 == 0;
                int i = (y * side + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = dark ? ((byte)200, (byte)40, (byte)200, (byte)255) : ((byte)90, (byte)90, (byte)90, (byte)255);
            }
        }
        return new Picture(side, side, rgba);
    }
}
