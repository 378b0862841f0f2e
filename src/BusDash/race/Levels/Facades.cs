using System.Numerics;
using BusDash.Engine.Render;
using BusDash.Engine.UI;

namespace BusDash.Race.Levels;

/// <summary>
/// The parts that make a box read as a building: rows of windows (some lit once the lamps are on),
/// shop fronts with awnings and signs, and roofs with parapets and roof boxes.
/// </summary>
internal static class Facades
{
    private static readonly Color DayGlass = Color.Hex("#6E9CC4");
    private static readonly Color DarkGlass = Color.Hex("#22324F");
    private static readonly Color[] WindowLight = [Color.Hex("#FFD47A"), Color.Hex("#FFE6AE"), Color.Hex("#FFC766"), Color.Hex("#D8ECFF")];
    private static readonly Color[] AwningColours = [Color.Hex("#C62828"), Color.Hex("#2E7D32"), Color.Hex("#1565C0"), Color.Hex("#EF6C00"), Color.Hex("#6A1B9A"), Color.Hex("#00838F")];
    private static readonly Color[] SignColours = [Color.Hex("#D32F2F"), Color.Hex("#1976D2"), Color.Hex("#388E3C"), Color.Hex("#F9A825"), Color.Hex("#7B1FA2"), Color.Hex("#263238")];
    private static readonly Color ShopDayGlass = Color.Hex("#9ACBEA");
    private static readonly Color ShopLight = Color.Hex("#FFE1A1");
    private static readonly Color Door = Color.Hex("#3E2F2A");
    private static readonly Color Lettering = Color.Hex("#FFF8E1");
    private static readonly Color RoofKit = Color.Hex("#90979F");

    /// <summary>The share of windows lit under each sky: none by day, some at dusk, most at night.</summary>
    private static double LitShare(int sky) => sky switch { 1 => 0.35, 2 => 0.6, _ => 0 };

    /// <summary>A window's glass: pale by day; after dark either lit (giving off its own light) or dark.</summary>
    public static (Color Color, bool Emissive) Glass(Lot lot, double litShare = -1)
    {
        if (!lot.Lit)
            return (DayGlass, false);
        return lot.Chance(litShare < 0 ? LitShare(lot.Sky) : litShare) ? (lot.Pick(WindowLight), true) : (DarkGlass, false);
    }

    /// <summary>
    /// Rows of windows on the front from <paramref name="from"/> up, one row a floor, each row split into
    /// runs that are lit or dark on their own; with <paramref name="mullions"/> the wall shows between the
    /// windows, otherwise the rows run as ribbons. The ends are the blank walls a terrace of buildings
    /// shares, and the back is never seen from the road.
    /// </summary>
    public static void WindowRows(Lot lot, float depth, float width, float from, int floors, float floorHeight, Color wall, bool mullions)
    {
        float glassHeight = mullions ? floorHeight * 0.5f : floorHeight * 0.62f;
        for (int floor = 0; floor < floors; floor++)
        {
            float y = from + floor * floorHeight + floorHeight * 0.55f;
            // By day every window shows the same sky, so a floor's row is one run of glass.
            int runs = lot.Lit ? 1 + lot.Random.Next(2) : 1;
            float run = width * 0.92f / runs;
            for (int i = 0; i < runs; i++)
            {
                (Color glass, bool lit) = Glass(lot);
                lot.Piece("WindowRow", MeshShape.Front, new Vector3(depth / 2 + 0.07f, y, -width * 0.46f + (i + 0.5f) * run), new Vector3(0.02f, glassHeight, run), glass, lit);
            }
        }
        if (!mullions)
            return;
        float top = from + floors * floorHeight;
        int columns = Math.Max(2, (int)(width / 2.8f));
        for (int i = 1; i < columns; i++)
            lot.Piece("Mullion", MeshShape.Front, new Vector3(depth / 2 + 0.09f, (from + top) / 2, -width / 2 + i * width / columns), new Vector3(0.02f, top - from, 0.55f), wall);
    }

    /// <summary>Shop fronts along the ground floor's front: glass, a door, an awning and a sign for each shop.</summary>
    public static void ShopFronts(Lot lot, float depth, float width, float height)
    {
        int shops = Math.Max(1, (int)MathF.Round(width / 8f));
        float span = width / shops, front = depth / 2;
        for (int i = 0; i < shops; i++)
        {
            float z = -width / 2 + (i + 0.5f) * span;
            lot.Piece("ShopWindow", MeshShape.Front, new Vector3(front + 0.05f, 1.55f, z + 0.4f), new Vector3(0.12f, 2.5f, span - 2.2f), lot.Lit ? ShopLight : ShopDayGlass, lot.Lit);
            lot.Piece("ShopDoor", MeshShape.Front, new Vector3(front + 0.06f, 1.15f, z - span / 2 + 0.9f), new Vector3(0.14f, 2.3f, 1.1f), Door);
            Awning(lot, new Vector3(front + 0.9f, height - 1.2f, z), span - 0.6f);
            Color board = lot.Pick(SignColours);
            lot.Piece("ShopSign", MeshShape.Front, new Vector3(front + 0.12f, height - 0.35f, z), new Vector3(0.24f, 0.75f, span * 0.75f), board, lot.Lit);
            lot.Piece("SignLetters", MeshShape.Front, new Vector3(front + 0.26f, height - 0.35f, z - span * 0.05f), new Vector3(0.06f, 0.28f, span * (0.3f + (float)lot.Random.NextDouble() * 0.3f)), Lettering, lot.Lit);
        }
    }

    /// <summary>
    /// A sloping awning, plain or with white stripes laid on its top, and a valance along its lower
    /// edge. The eye is always above an awning, so its top and its front edge are all there is to draw.
    /// </summary>
    private static void Awning(Lot lot, Vector3 at, float length)
    {
        const float slope = 20, deep = 1.9f;
        Color colour = lot.Pick(AwningColours);
        lot.Piece("Awning", MeshShape.Tile, at, new Vector3(deep, 0.12f, length), colour, tilt: slope);
        float drop = deep / 2 * MathF.Sin(slope * MathF.PI / 180);
        lot.Piece("Valance", MeshShape.Front, new Vector3(at.X + deep / 2 * MathF.Cos(slope * MathF.PI / 180) - 0.01f, at.Y - drop - 0.1f, at.Z), new Vector3(0.02f, 0.3f, length), colour);
        if (lot.Chance(0.5))
            return;
        int stripes = Math.Max(3, (int)(length / 1.1f)) | 1;
        for (int i = 1; i < stripes; i += 2)
            lot.Piece("AwningStripe", MeshShape.Tile, at with { Z = at.Z - length / 2 + (i + 0.5f) * length / stripes }, new Vector3(deep, 0.16f, length / stripes), Color.White, tilt: slope);
    }

    /// <summary>A flat roof: a parapet along the front, often a plant room or a tank and on tall ones an aerial, with a warning light after dark.</summary>
    public static void FlatRoof(Lot lot, float depth, float width, float height, Color wall)
    {
        // From the street a parapet is the band along the top of the front: that band is all it is drawn as.
        lot.Piece("Parapet", MeshShape.Front, new Vector3(depth / 2 + 0.14f, height + 0.5f, 0), new Vector3(0.02f, 1.0f, width + 0.3f), wall.Multiply(new Color(205, 205, 210)));
        float size = lot.Between(1.8f, 3.4f);
        Vector3 at = new(lot.Between(-depth / 4, depth / 4), 0, lot.Between(-width / 3, width / 3));
        double kit = lot.Random.NextDouble();
        if (kit < 0.2)
            lot.Piece("WaterTank", MeshShape.Box, at with { Y = height + 1.6f }, new Vector3(size, 3.2f, size), Color.Hex("#8D6E63"));
        else if (kit < 0.6)
            lot.Piece("RoofBox", MeshShape.Box, at with { Y = height + size / 3 }, new Vector3(size * 1.3f, size / 1.5f, size * 1.6f), RoofKit);
        if (height > 40 && lot.Chance(0.6))
        {
            lot.Piece("Aerial", MeshShape.Box, new Vector3(0, height + 3.5f, 0), new Vector3(0.18f, 7, 0.18f), RoofKit);
            if (lot.Lit)
                lot.Piece("AerialLight", MeshShape.Box, new Vector3(0, height + 7.1f, 0), new Vector3(0.5f), Color.Hex("#FF3B30"), emissive: true);
        }
    }

    /// <summary>A pitched roof with its ridge along the road: gables in the wall's colour under two slopes.</summary>
    public static void PitchedRoof(Lot lot, float depth, float width, float height, Color wall, Color roof)
    {
        float side = depth / MathF.Sqrt(2);
        lot.Piece("Gable", MeshShape.Box, new Vector3(0, height, 0), new Vector3(side, side, width), wall, tilt: 45);
        foreach (float x in new[] { -1f, 1f })
        {
            lot.Piece("RoofSlope", MeshShape.Box, new Vector3(x * (depth / 4 + 0.08f), height + depth / 4 + 0.08f, 0), new Vector3(side + 0.7f, 0.16f, width + 0.6f), roof, tilt: x * 45);
        }
    }
}
