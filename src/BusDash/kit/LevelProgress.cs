using BusDash.State;

namespace BusDash.Kit;

/// <summary>The saved level progress, read within the range the pages can show and the race can raise.</summary>
public static class LevelProgress
{
    public const int LevelCount = 15;

    /// <summary>Saved once the last level has been won.</summary>
    public const int AllWon = SavedRanges.AllLevelsWon;

    /// <summary>
    /// The highest open level saved under <paramref name="key"/>: 1 (only the first level open) to
    /// <see cref="AllWon"/>. A value beyond either end, left by a damaged or hand-edited file, counts as that end,
    /// so the first level always stays open and nothing counts past the last.
    /// </summary>
    public static int Highest(string key) => SavedRanges.Clamp(key, GameRun.Prefs.GetInt(key));
}
