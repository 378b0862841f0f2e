/*
 * Draws one round medal for an achievement index. A table row gives the title, the picture and the
 * medal's colour; Title reads the text and Build draws the rest. Build first settles three colours
 * from the unlocked flag, then lays a rim, a face on it and the picture on the face, and adds a
 * padlock to the rim when locked. Nothing is remembered between calls, so a medal whose state
 * changes has to be built again. Shapes overlap on purpose: later ones cover earlier ones, so the
 * order of the calls is part of each drawing.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Kit.Ui;

namespace BusDash.Engagement;

/// <summary>
/// The ten achievements' names and emblems: a medal with a picture of its own built from the UI's
/// shapes (coins, a steering wheel, a bus, a road, a flag, a signal, a star, a cup, a clock, a crown),
/// in colour once unlocked and in greys with a padlock while locked.
/// </summary>
public static class AchievementEmblems
{
    /// <summary>
    /// Diameter of the rim. The offsets and sizes inside the pictures are fixed numbers chosen to
    /// fit it, so changing this alone resizes the rim and face but not what is drawn on them.
    /// </summary>
    public const float Size = 76;

    /// <summary>
    /// In the order of the levels that unlock them (UnlockAchievementsInLvls of the first scene: 2, 4, 6, 8,
    /// 10 to 15), each named after its level.
    /// </summary>
    private static readonly (string Title, Emblem Picture, Color Medal)[] Achievements =
    [
        ("Market Day", Emblem.Coins, Color.Hex("#E09A00")),
        ("Round the Park", Emblem.SteeringWheel, Color.Hex("#1E88E5")),
        ("Dockside Express", Emblem.Bus, Color.Hex("#FF8A00")),
        ("Riverside Road", Emblem.Road, Color.Hex("#5B7FA6")),
        ("Out of the Yard", Emblem.Flag, Color.Hex("#7E57C2")),
        ("Boulevard Green Wave", Emblem.Signal, Color.Hex("#2EBD59")),
        ("Lighthouse Star", Emblem.Star, Color.Hex("#D81B60")),
        ("Green Belt Trophy", Emblem.Cup, Color.Hex("#E5484D")),
        ("Steelworks Shift", Emblem.Clock, Color.Hex("#00ACC1")),
        ("King of the Grand Tour", Emblem.Crown, Color.Hex("#C9A227")),
    ];

    private static readonly Color LockedMedal = Color.Hex("#9AA3AE"), LockedInk = Color.Hex("#C9CED6");

    private enum Emblem
    {
        Bus,
        SteeringWheel,
        Signal,
        Coins,
        Flag,
        Clock,
        Cup,
        Road,
        Crown,
        Star,
    }

    /// <summary>
    /// An index outside the table gets a numbered name instead of failing: 10 gives "Achievement
    /// 11".
    /// </summary>
    public static string Title(int index) => index >= 0 && index < Achievements.Length ? Achievements[index].Title : $"Achievement {index + 1}";

    /// <summary>
    /// Unlike Title, wraps an index outside the table round to an existing row: 12 draws row 2, the
    /// bus, and -3 draws row 3, the road. The returned rim object is the parent of the face,
    /// picture and padlock, so moving or hiding it takes the whole medal along.
    /// </summary>
    public static GameObject Build(Transform parent, Vector2 position, int index, bool unlocked)
    {
        (_, Emblem picture, Color colour) = Achievements[Math.Abs(index) % Achievements.Length];
        Color medal = unlocked ? colour : LockedMedal;
        Color ink = unlocked ? Color.White : LockedInk;
        Color dark = unlocked ? Palette.Ink : Color.Hex("#7D8590");
        Image rim = UiKit.Circle(parent, "Emblem", position, Size, unlocked ? Palette.CoinEdge : Color.Hex("#B0B7C0"));
        // The face is 66 across, which leaves a ring 5 wide of the rim showing. Pictures are
        // placed from its centre.
        Transform e = UiKit.Circle(rim.Transform, "Face", Vector2.Zero, Size - 10, medal).Transform;
        switch (picture)
        {
            case Emblem.Bus: // from the front
                UiKit.Box(e, "BusBody", new Vector2(0, 3), new Vector2(40, 36), ink, 6);
                UiKit.Box(e, "Screen", new Vector2(0, 10), new Vector2(32, 14), dark, 3);
                UiKit.Circle(e, "WheelL", new Vector2(-12, -17), 10, dark);
                UiKit.Circle(e, "WheelR", new Vector2(12, -17), 10, dark);
                break;
            case Emblem.SteeringWheel:
                UiKit.Circle(e, "Rim", Vector2.Zero, 46, ink);
                // Painted in the medal's colour to look cut out, leaving a ring 6 wide; the spokes
                // must come after it or it would hide them.
                UiKit.Circle(e, "Hole", Vector2.Zero, 34, medal);
                UiKit.Box(e, "Spoke", Vector2.Zero, new Vector2(40, 6), ink);
                UiKit.Box(e, "Column", new Vector2(0, -9), new Vector2(6, 20), ink);
                UiKit.Circle(e, "Hub", Vector2.Zero, 14, ink);
                break;
            case Emblem.Signal:
                UiKit.Box(e, "Housing", Vector2.Zero, new Vector2(22, 48), dark, 6);
                // Lamps keep their own colours only when unlocked; locked, all three take the grey
                // ink, which still stands out from the darker housing.
                UiKit.Circle(e, "Red", new Vector2(0, 14), 11, unlocked ? Palette.Danger : ink);
                UiKit.Circle(e, "Amber", new Vector2(0, 0), 11, unlocked ? Palette.Coin : ink);
                UiKit.Circle(e, "Green", new Vector2(0, -14), 11, unlocked ? Color.Hex("#7CFC9A") : ink);
                break;
            case Emblem.Coins: // a stack
                // Centres at -14, -3 and 8 with a height of 10 leave a gap of 1 between coins; the
                // middle one differs in colour so the stack reads as separate pieces.
                for (int i = 0; i < 3; i++)
                    UiKit.Box(e, "Coin" + i, new Vector2(0, -14 + i * 11), new Vector2(38, 10), i % 2 == 0 ? ink : unlocked ? Palette.Coin : dark, 5);
                UiKit.Circle(e, "Top", new Vector2(0, 17), 22, unlocked ? Palette.Coin : ink);
                break;
            case Emblem.Flag: // chequered
                UiKit.Box(e, "Pole", new Vector2(-16, -2), new Vector2(4, 44), ink);
                // Four columns by three rows of 8-unit squares, light where x + y is even, so the
                // top left one is light and neighbours always differ.
                for (int x = 0; x < 4; x++)
                {
                    for (int y = 0; y < 3; y++)
                        UiKit.Box(e, $"Check{x}{y}", new Vector2(-9 + x * 8, 14 - y * 8), new Vector2(8, 8), (x + y) % 2 == 0 ? ink : dark);
                }
                break;
            case Emblem.Clock: // at ten past
                UiKit.Circle(e, "Dial", Vector2.Zero, 44, ink);
                // Each hand starts 1 unit behind the centre (this one runs from -1 to 17), and the
                // pin, drawn last, covers where they meet.
                UiKit.Box(e, "Minute", new Vector2(0, 8), new Vector2(4, 18), dark);
                UiKit.Box(e, "Hour", new Vector2(6, 0), new Vector2(14, 4), dark);
                UiKit.Circle(e, "Pin", Vector2.Zero, 7, medal);
                break;
            case Emblem.Cup:
                UiKit.Box(e, "Bowl", new Vector2(0, 8), new Vector2(30, 22), ink, 8);
                UiKit.Circle(e, "HandleL", new Vector2(-16, 10), 12, ink);
                UiKit.Circle(e, "HandleR", new Vector2(16, 10), 12, ink);
                UiKit.Box(e, "Stem", new Vector2(0, -8), new Vector2(6, 12), ink);
                UiKit.Box(e, "Base", new Vector2(0, -16), new Vector2(24, 6), ink, 2);
                break;
            case Emblem.Road: // running off
                UiKit.Box(e, "Road", new Vector2(0, 0), new Vector2(30, 50), dark, 4);
                for (int i = 0; i < 3; i++)
                    UiKit.Box(e, "Dash" + i, new Vector2(0, -16 + i * 16), new Vector2(4, 9), ink);
                break;
            case Emblem.Crown:
                UiKit.Box(e, "Band", new Vector2(0, -8), new Vector2(40, 14), ink, 3);
                for (int i = 0; i < 3; i++)
                {
                    // Each point spans -2 to 14 and the band ends at -1, so they overlap by 1 and
                    // no seam shows.
                    UiKit.Box(e, "Point" + i, new Vector2(-15 + i * 15, 6), new Vector2(9, 16), ink);
                    UiKit.Circle(e, "Jewel" + i, new Vector2(-15 + i * 15, 16), 9, ink);
                }
                break;
            case Emblem.Star: // the rating star, gold once earned
                UiKit.Box(e, "Star", new Vector2(0, 1), new Vector2(50), Color.White).Picture = unlocked ? StarPictures.Earned : StarPictures.Missing;
                break;
        }
        // The padlock hangs on the rim after the face, so it lies over the picture. Its body comes
        // last and hides the lower part of the ring made by the two circles, leaving an arch; the
        // hole matches the locked face behind it.
        if (!unlocked)
        {
            UiKit.Circle(rim.Transform, "LockShackle", new Vector2(22, -14), 20, dark);
            UiKit.Circle(rim.Transform, "LockHole", new Vector2(22, -14), 11, LockedMedal);
            UiKit.Box(rim.Transform, "Lock", new Vector2(22, -26), new Vector2(24, 18), dark, 4);
        }
        return rim.GameObject;
    }
}
