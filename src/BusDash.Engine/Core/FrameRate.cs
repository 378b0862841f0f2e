using System.Globalization;

namespace BusDash.Engine.Core;

/// <summary>
/// How often a window shows a new frame at most: in step with the display (its refresh rate, with
/// vertical sync), a given number of times a second, or as often as it can.
/// </summary>
public readonly record struct FrameRate
{
    private FrameRate(int perSecond) => PerSecond = perSecond;

    /// <summary>Frames a second at most; 0 follows the display, −1 is no limit.</summary>
    public int PerSecond { get; }

    public static FrameRate Display { get; } = new(0);

    public static FrameRate Unlimited { get; } = new(-1);

    private static readonly FrameRate[] choices = [Display, new(30), new(60), new(120), new(144), Unlimited];

    /// <summary>The choices the settings page offers, in its order.</summary>
    public static IReadOnlyList<FrameRate> Choices => choices;

    public bool FollowsDisplay => PerSecond == 0;

    public bool IsUnlimited => PerSecond < 0;

    /// <summary>How the settings page names it.</summary>
    public string Caption => FollowsDisplay ? "DISPLAY" : IsUnlimited ? "UNLIMITED" : PerSecond.ToString(CultureInfo.InvariantCulture) + " FPS";

    /// <summary>How it is saved: "display", "unlimited" or the number.</summary>
    public override string ToString() => FollowsDisplay ? "display" : IsUnlimited ? "unlimited" : PerSecond.ToString(CultureInfo.InvariantCulture);

    /// <summary>A saved choice; only those of <see cref="Choices"/> are taken.</summary>
    public static FrameRate? Parse(string saved)
    {
        foreach (FrameRate choice in Choices)
        {
            if (choice.ToString() == saved)
                return choice;
        }
        return null;
    }
}
