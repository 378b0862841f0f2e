using BusDash.Engine.Render;
using BusDash.Engine.UI;

namespace BusDash.Race;

/// <summary>The three skies of the race scene: day, dusk and night.</summary>
public static class RaceSkies
{
    public static readonly string[] Names = ["day", "dusk", "night"];

    /// <summary>The sky of level <paramref name="level"/>: levels 1, 4, 7 … day; 2, 5, 8 … dusk; 3, 6, 9 … night.</summary>
    public static int IndexFor(int level) => (level - 1) % 3;

    /// <summary>Whether street lamps, lit windows and vehicle lights are on under sky <paramref name="index"/>: at dusk and at night.</summary>
    public static bool LampsLit(int index) => index is 1 or 2;

    public static void Apply(Sky sky, int index)
    {
        switch (index)
        {
            case 1:
                (sky.Zenith, sky.Horizon, sky.Fog) = (Color.Hex("#3D3B78"), Color.Hex("#FF9E6B"), Color.Hex("#E8957A"));
                (sky.Ambient, sky.Sunlight, sky.FogStart, sky.FogEnd) = (0.5f, 0.38f, 85f, 285f);
                break;
            case 2:
                // A clear night: a deep blue sky, moonlight enough to read the streets by and a blue haze
                // that the lit windows and lamps stand out against.
                (sky.Zenith, sky.Horizon, sky.Fog) = (Color.Hex("#0A1433"), Color.Hex("#2A4274"), Color.Hex("#1F3160"));
                (sky.Ambient, sky.Sunlight, sky.FogStart, sky.FogEnd) = (0.36f, 0.2f, 50f, 215f);
                break;
            default:
                (sky.Zenith, sky.Horizon, sky.Fog) = (Color.Hex("#3FA9F5"), Color.Hex("#CDEBFF"), Color.Hex("#CDEBFF"));
                (sky.Ambient, sky.Sunlight, sky.FogStart, sky.FogEnd) = (0.58f, 0.42f, 120f, 340f);
                break;
        }
    }
}
