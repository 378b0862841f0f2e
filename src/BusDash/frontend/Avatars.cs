/*
 * Paints two sets of round portraits, five for players and five for rivals, from small tables of
 * colours and flags. Each set is painted when its property is first read, and the same array is
 * returned from then on, so a caller that changes an element changes it for everyone. Paint lays
 * filled shapes over one another from back to front, so the order of its calls decides what stays
 * visible.
 */
using BusDash.Engine.UI;

namespace BusDash.Frontend;

/// <summary>The profile pictures and the lobby's opponent pictures, painted at start-up.</summary>
public static class Avatars
{
    public const int Size = 128;

    private sealed record Look(string Background, string Skin, string Hair, bool LongHair, string Shirt, bool Cap = false, bool Glasses = false);

    private static readonly Look[] PlayerLooks =
    [
        new("#4FC3F7", "#F1C27D", "#4E342E", false, "#FF8A00", Cap: true),
        new("#F48FB1", "#E0AC69", "#212121", true, "#2EBD59"),
        new("#AED581", "#8D5524", "#1B1B1E", false, "#1E88E5", Glasses: true),
        new("#FFD54F", "#FFDBAC", "#D84315", true, "#7E57C2"),
        new("#B39DDB", "#C68642", "#3E2723", false, "#E53935"),
    ];

    private static readonly Look[] RivalLooks =
    [
        new("#FF8A65", "#FFDBAC", "#5D4037", false, "#263238", Glasses: true),
        new("#4DB6AC", "#8D5524", "#000000", true, "#FDD835"),
        new("#90A4AE", "#F1C27D", "#BDBDBD", false, "#43A047", Cap: true),
        new("#CE93D8", "#E0AC69", "#6D4C41", true, "#1E88E5"),
        new("#FFB74D", "#C68642", "#212121", false, "#E53935", Cap: true),
    ];

    private static readonly Lazy<Picture[]> players = new(() => [.. PlayerLooks.Select(Paint)]);
    private static readonly Lazy<Picture[]> rivals = new(() => [.. RivalLooks.Select(Paint)]);

    public static Picture[] Players => players.Value;

    public static Picture[] Rivals => rivals.Value;

    private static Picture Paint(Look look)
    {
        var p = new PictureBuilder(Size, Size);
        p.FillRect(0, 0, Size, Size, Color.Hex(look.Background));
        // Long hair must come before shirt and skin: the face, with a half-width of 30 against 40,
        // then covers its middle and leaves hair at both sides.
        if (look.LongHair)
            p.FillEllipse(64, 70, 40, 46, Color.Hex(look.Hair));
        // The centre lies below the 128-pixel edge, so only the top of the ellipse shows, from y =
        // 98 down, as shoulders.
        p.FillEllipse(64, 132, 50, 34, Color.Hex(look.Shirt));
        p.FillRect(54, 84, 74, 104, Color.Hex(look.Skin));
        p.FillEllipse(64, 60, 30, 34, Color.Hex(look.Skin));
        p.FillEllipse(64, 36, 31, 16, Color.Hex(look.Hair));
        if (look.Cap)
        {
            // The cap borrows the shirt's colour and goes over the hair. Its brim runs from x = 64
            // to 104, past the face's edge at 94, so it points to one side.
            p.FillEllipse(64, 32, 33, 15, Color.Hex(look.Shirt));
            p.FillRect(64, 36, 104, 44, Color.Hex(look.Shirt));
        }
        p.FillCircle(53, 62, 3.5f, Color.Hex("#22253A"));
        p.FillCircle(75, 62, 3.5f, Color.Hex("#22253A"));
        if (look.Glasses)
        {
            p.FillCircle(53, 62, 8, new Color(34, 37, 58, 120));
            p.FillCircle(75, 62, 8, new Color(34, 37, 58, 120));
            p.FillRect(60, 61, 68, 63, Color.Hex("#22253A"));
        }
        p.FillEllipse(64, 78, 9, 4, Color.Hex("#C0504D"));
        // Skin painted over the upper part of the mouth leaves a smile: the red reaches down to y
        // = 82, the skin only to 79.
        p.FillEllipse(64, 76, 9, 3, Color.Hex(look.Skin));
        return p.ClipToCircle(64, 64, 63).Build();
    }
}
