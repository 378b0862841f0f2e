using System.Numerics;
using BusDash.Engine.UI;

namespace BusDash.Kit.Ui;

/// <summary>The rating stars, painted at start-up: a gold one for a star earned and a pale one for a star still to earn.</summary>
public static class StarPictures
{
    public const int Size = 64;

    /// <summary>Inner corners of the star as a share of its points' reach: a chunky star that reads at small sizes.</summary>
    private const float Waist = 0.5f;

    /// <summary>The share of the star left for its face inside the darker edge.</summary>
    private const float Face = 0.78f;

    private static readonly Lazy<Picture> earned = new(() => Paint(Palette.CoinEdge, Palette.Coin));
    private static readonly Lazy<Picture> missing = new(() => Paint(Color.Hex("#B8C2D3"), Color.Hex("#DDE3EE")));

    public static Picture Earned => earned.Value;

    public static Picture Missing => missing.Value;

    private static Picture Paint(Color edge, Color face)
    {
        const int samples = 4;
        byte[] rgba = new byte[Size * Size * 4];
        var centre = new Vector2(Size / 2f, Size / 2f + 2);
        float reach = Size / 2f - 1;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int inEdge = 0, inFace = 0;
                for (int sy = 0; sy < samples; sy++)
                {
                    for (int sx = 0; sx < samples; sx++)
                    {
                        var p = new Vector2(x + (sx + 0.5f) / samples, y + (sy + 0.5f) / samples) - centre;
                        if (Inside(p, reach))
                            inEdge++;
                        if (Inside(p, reach * Face))
                            inFace++;
                    }
                }
                float total = samples * samples, faceShare = inFace / total, edgeShare = inEdge / total;
                if (edgeShare == 0)
                    continue;
                float faceOfCovered = faceShare / edgeShare;
                int i = (y * Size + x) * 4;
                rgba[i] = (byte)(edge.R + (face.R - edge.R) * faceOfCovered);
                rgba[i + 1] = (byte)(edge.G + (face.G - edge.G) * faceOfCovered);
                rgba[i + 2] = (byte)(edge.B + (face.B - edge.B) * faceOfCovered);
                rgba[i + 3] = (byte)(255 * edgeShare);
            }
        }
        return new Picture(Size, Size, rgba);
    }

    /// <summary>Whether <paramref name="p"/> (y down, from the star's centre) lies inside a five-pointed star with one point up.</summary>
    private static bool Inside(Vector2 p, float reach)
    {
        float angle = MathF.Atan2(p.X, -p.Y);
        const float sector = MathF.PI / 5;
        // Fold the angle into the half-sector between a point (0) and the next inner corner (sector).
        float folded = MathF.Abs(angle - MathF.Round(angle / (2 * sector)) * 2 * sector);
        var tip = new Vector2(0, reach);
        var corner = new Vector2(MathF.Sin(sector), MathF.Cos(sector)) * (reach * Waist);
        var q = new Vector2(MathF.Sin(folded), MathF.Cos(folded)) * p.Length();
        // Inside when on the centre's side of the line from the tip to the inner corner.
        Vector2 along = corner - tip;
        return along.X * (q.Y - tip.Y) - along.Y * (q.X - tip.X) <= 0;
    }
}
