/*
 * Holds a colour as four bytes and derives new colours from it without changing it; floats are
 * shares of full strength, which ToByte rounds and clamps, while Multiply truncates.
 */
namespace BusDash.Engine.UI;

/// <summary>An RGBA colour, 8 bits a channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        // Six digits give an opaque colour and a fourth pair sets the alpha; fewer than six, or a
        // non-hex digit, throws.
        string s = hex.TrimStart('#');
        byte Part(int i) => Convert.ToByte(s.Substring(i * 2, 2), 16);
        return new Color(Part(0), Part(1), Part(2), s.Length >= 8 ? Part(3) : (byte)255);
    }

    public float Alpha => A / 255f;

    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>Channel-wise product, as a tint.</summary>
    public Color Multiply(Color other) => new(
        (byte)(R * other.R / 255), (byte)(G * other.G / 255), (byte)(B * other.B / 255), (byte)(A * other.A / 255));

    /// <summary>
    /// Alpha is kept; brightening stops at 255, so 200 scaled by 1.5 gives 255, not 300.
    /// </summary>
    public Color Scale(float factor) => new(ToByte(R / 255f * factor), ToByte(G / 255f * factor), ToByte(B / 255f * factor), A);

    private static byte ToByte(float unit) => (byte)Math.Clamp(MathF.Round(unit * 255f), 0, 255);
}
