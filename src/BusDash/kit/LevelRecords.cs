using System.Globalization;
using BusDash.State;

namespace BusDash.Kit;

/// <summary>Each single-player level's best run: its time and its stars, kept until a faster run beats it.</summary>
public static class LevelRecords
{
    public const int MostStars = SavedRanges.MostStars;

    /// <summary>The level's best time in milliseconds, or null while it has none.</summary>
    public static int? BestTime(int level)
    {
        if (level < 1 || level > SavedRanges.LevelCount)
            return null;
        int ms = SavedRanges.Clamp(SavedKeys.BestTime(level), GameRun.Prefs.GetInt(SavedKeys.BestTime(level)));
        return ms > 0 ? ms : null;
    }

    /// <summary>The stars of the level's best run; 0 while it has none.</summary>
    public static int Stars(int level) =>
        BestTime(level) is null ? 0 : SavedRanges.Clamp(SavedKeys.BestStars(level), GameRun.Prefs.GetInt(SavedKeys.BestStars(level)));

    /// <summary>Saves a won run of <paramref name="level"/> when it is the level's first or faster than its best; true when it did. A slower or equal run writes nothing.</summary>
    public static bool Submit(int level, int timeMs, int stars)
    {
        if (level < 1 || level > SavedRanges.LevelCount)
            return false;
        timeMs = SavedRanges.Clamp(SavedKeys.BestTime(level), Math.Max(1, timeMs));
        if (BestTime(level) is int best && best <= timeMs)
            return false;
        GameRun.Prefs.SetInt(SavedKeys.BestTime(level), timeMs);
        GameRun.Prefs.SetInt(SavedKeys.BestStars(level), SavedRanges.Clamp(SavedKeys.BestStars(level), Math.Max(1, stars)));
        return true;
    }

    /// <summary>A race time as minutes, seconds and hundredths: "1:05.30".</summary>
    public static string TimeText(int ms)
    {
        int hundredths = Math.Max(0, ms) / 10;
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }
}
