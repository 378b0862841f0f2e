/*
 * Holds the fixed colours that UiKit, CityBackdrop and StarPictures read by name, so changing one
 * recolours whatever they build from it, while BusModels keeps its own set.
 */
using BusDash.Engine.UI;

namespace BusDash.Kit.Ui;

/// <summary>The colours of the game's look, shared by every page of every scene.</summary>
public static class Palette
{
    public static readonly Color SkyTop = Color.Hex("#3FA9F5");
    public static readonly Color SkyBottom = Color.Hex("#A8DEFF");
    public static readonly Color Skyline = Color.Hex("#5B7FA6");
    public static readonly Color SkylineFar = Color.Hex("#86A8CC");
    public static readonly Color Asphalt = Color.Hex("#3B4048");
    public static readonly Color Kerb = Color.Hex("#C9CED6");
    public static readonly Color LaneMark = Color.Hex("#F4F4F4");
    /// <summary>
    /// Serves as both the default text colour and the outline of cards and buttons, so it must
    /// contrast with Panel.
    /// </summary>
    public static readonly Color Ink = Color.Hex("#22253A");
    public static readonly Color Panel = Color.Hex("#FFFFFF");
    public static readonly Color PanelShade = Color.Hex("#E8EEF7");
    public static readonly Color Primary = Color.Hex("#FF8A00");
    public static readonly Color Confirm = Color.Hex("#2EBD59");
    public static readonly Color Danger = Color.Hex("#E5484D");
    public static readonly Color Coin = Color.Hex("#FFC21A");
    /// <summary>
    /// Must stay distinct from Coin, since UiKit.Coin draws the "$" in this colour on a Coin face.
    /// </summary>
    public static readonly Color CoinEdge = Color.Hex("#E09A00");
    public static readonly Color BusYellow = Color.Hex("#FFB300");
    public static readonly Color Glass = Color.Hex("#BFE6FF");
    /// <summary>
    /// Alpha 160 of 255 lets about 37% of the page behind show through.
    /// </summary>
    public static readonly Color Dim = new(10, 14, 30, 160);
}
