using System.Globalization;
using BusDash.Engine.Core;
using BusDash.Engine.Logging;
using BusDash.Engine.Settings;

namespace BusDash.State;

/// <summary>The window's saved size outside full screen and its frame rate, handed to the window at launch.</summary>
public static class SavedWindow
{
    /// <summary>The largest side a saved size may have to be taken at all; the host fits it to the screen besides.</summary>
    public const int LargestSide = 16384;

    public static void Apply(SettingsStore prefs, GameWindow window, DebugLog log)
    {
        if (prefs.HasKey(SavedKeys.WindowSize))
        {
            string saved = prefs.GetString(SavedKeys.WindowSize, "(a number)");
            window.SizeWanted = Size(saved);
            if (window.SizeWanted is null)
                log.Warning($"------- SavedWindow: saved {SavedKeys.WindowSize} '{saved}' is no window size; the window opens at its usual size.");
        }
        if (prefs.HasKey(SavedKeys.FrameRate))
        {
            string saved = prefs.GetString(SavedKeys.FrameRate, "(a number)");
            if (FrameRate.Parse(saved) is FrameRate rate)
                window.FrameRate = rate;
            else
                log.Warning($"------- SavedWindow: saved {SavedKeys.FrameRate} '{saved}' is none of the frame rates; the window follows the display.");
        }
    }

    /// <summary>"WIDTHxHEIGHT" with both sides from 1 to <see cref="LargestSide"/> pixels, or null.</summary>
    public static (int Width, int Height)? Size(string saved)
    {
        string[] sides = saved.Split('x');
        return sides.Length == 2 && Side(sides[0]) is int width && Side(sides[1]) is int height ? (width, height) : null;

        static int? Side(string text) =>
            int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int side) && side is >= 1 and <= LargestSide ? side : null;
    }

    public static string Format((int Width, int Height) size) => string.Create(CultureInfo.InvariantCulture, $"{size.Width}x{size.Height}");
}
