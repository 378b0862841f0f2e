/*
 * Paints shapes one over another into an initially transparent RGBA buffer and copies it out as a
 * Picture. Each shape gives Fill a bounding box and a depth function, positive inside the shape
 * and negative outside, which Fill turns into coverage and blends. Order matters: later shapes
 * cover earlier ones, and ClipToCircle cuts only what is already painted.
 */
namespace BusDash.Engine.UI;

/// <summary>Paints simple shapes into a new picture, with soft edges, for pictures a game draws itself.</summary>
public sealed class PictureBuilder(int width, int height)
{
    private readonly byte[] rgba = new byte[width * height * 4];

    public PictureBuilder FillEllipse(float cx, float cy, float rx, float ry, Color color) =>
        Fill(color, cx - rx, cy - ry, cx + rx, cy + ry, (x, y) =>
        {
            float dx = (x - cx) / rx, dy = (y - cy) / ry;
            // The smaller radius turns the unitless distance into pixels, exact for a circle and
            // approximate for an ellipse.
            return (1f - MathF.Sqrt(dx * dx + dy * dy)) * MathF.Min(rx, ry);
        });

    public PictureBuilder FillCircle(float cx, float cy, float r, Color color) => FillEllipse(cx, cy, r, r, color);

    public PictureBuilder FillRect(float x0, float y0, float x1, float y1, Color color) =>
        Fill(color, x0, y0, x1, y1, (x, y) => MathF.Min(MathF.Min(x - x0, x1 - x), MathF.Min(y - y0, y1 - y)));

    /// <summary>Keeps only what lies inside the circle; the rest becomes transparent.</summary>
    public PictureBuilder ClipToCircle(float cx, float cy, float r)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float inside = Math.Clamp(r - MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) + 0.5f, 0f, 1f);
                // Offset 3 is the alpha byte; the colour bytes stay as they are.
                int i = (y * width + x) * 4 + 3;
                rgba[i] = (byte)(rgba[i] * inside);
            }
        }
        return this;
    }

    /// <summary>
    /// The copy keeps later painting from changing a picture already built.
    /// </summary>
    public Picture Build() => new(width, height, (byte[])rgba.Clone());

    /// <summary>Blends <paramref name="color"/> over the box, by how far inside the shape each pixel centre lies.</summary>
    private PictureBuilder Fill(Color color, float x0, float y0, float x1, float y1, Func<float, float, float> depth)
    {
        // The box is widened to take in the soft edge and clamped to the picture, so shapes may
        // lie partly or wholly outside.
        for (int y = Math.Max(0, (int)y0 - 1); y < Math.Min(height, (int)y1 + 2); y++)
        {
            for (int x = Math.Max(0, (int)x0 - 1); x < Math.Min(width, (int)x1 + 2); x++)
            {
                // A pixel centre on the edge has depth 0 and gets half coverage; half a pixel
                // further in it gets full.
                float coverage = Math.Clamp(depth(x + 0.5f, y + 0.5f) + 0.5f, 0f, 1f) * color.A / 255f;
                if (coverage <= 0)
                    continue;
                int i = (y * width + x) * 4;
                rgba[i] = Blend(rgba[i], color.R, coverage);
                rgba[i + 1] = Blend(rgba[i + 1], color.G, coverage);
                rgba[i + 2] = Blend(rgba[i + 2], color.B, coverage);
                // Alpha closes its gap to 255 by the coverage, so it never falls: 128 at half
                // coverage becomes 191.
                rgba[i + 3] = (byte)Math.Min(255, rgba[i + 3] + (255 - rgba[i + 3]) * coverage);
            }
        }
        return this;
    }

    private static byte Blend(byte under, byte over, float coverage) => (byte)(under + (over - under) * coverage);
}
