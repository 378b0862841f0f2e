using System.Globalization;
using BusDash.Engine.Logging;
using BusDash.Engine.Settings;

namespace BusDash.State;

/// <summary>
/// The sound range of every saved int and bus state. A launch replaces a value outside it (a file
/// edited by hand or damaged) by the nearest sound value, and counters grow only through
/// <see cref="Add"/>, which stops at the edge of the range instead of wrapping.
/// </summary>
public static class SavedRanges
{
    /// <summary>"LEVELSUNLOCK" once the last of the fifteen levels has been won.</summary>
    public const int AllLevelsWon = 16;

    /// <summary>The number of levels, each with a best time and its stars.</summary>
    public const int LevelCount = AllLevelsWon - 1;

    /// <summary>The longest best time kept, in milliseconds: an hour of racing.</summary>
    public const int LongestBestTime = 3_600_000;

    public const int MostStars = 3;

    /// <summary>The loudest a saved volume goes, in percent.</summary>
    public const int FullVolume = 100;

    /// <param name="Replacement">What a value outside the range becomes; null: the nearer edge.</param>
    /// <param name="NoInt">What a key that holds no int at all becomes; null: <paramref name="Replacement"/>, or the range's start.</param>
    private readonly record struct IntRange(string Key, int Min, int Max, int? Replacement = null, int? NoInt = null)
    {
        public int SoundValue(int value) =>
            value >= Min && value <= Max ? value : Replacement ?? Math.Clamp(value, Min, Max);

        /// <summary>What a key that holds no int at all becomes.</summary>
        public int Default => NoInt ?? Replacement ?? Min;
    }

    private static readonly IntRange[] IntRanges =
    [
        new(SavedKeys.Coins, 0, int.MaxValue),
        new(SavedKeys.LevelsUnlock, 1, AllLevelsWon),
        new(SavedKeys.LevelsUnlockMultiplayer, 1, AllLevelsWon),
        new(SavedKeys.TotalScore, 0, int.MaxValue),
        new(SavedKeys.SessionCount, 0, int.MaxValue),
        new(SavedKeys.ScocialBtnType, 0, 4, Replacement: 0),
        new(SavedKeys.EnableFullScreen, 0, 1, Replacement: 0),
        new(SavedKeys.LastShownMGIndex, -1, int.MaxValue),
        new(SavedKeys.LastUsedNotificationID, 0, int.MaxValue),
        new(SavedKeys.MusicVolume, 0, FullVolume, NoInt: FullVolume),
        new(SavedKeys.EffectsVolume, 0, FullVolume, NoInt: FullVolume),
        // A best time out of range cannot be trusted as a time to beat: it goes, and the next win sets one.
        .. Enumerable.Range(1, LevelCount).Select(level => new IntRange(SavedKeys.BestTime(level), 0, LongestBestTime, Replacement: 0)),
        .. Enumerable.Range(1, LevelCount).Select(level => new IntRange(SavedKeys.BestStars(level), 0, MostStars)),
    ];

    /// <summary>Puts every saved value that is present but outside its range back inside it, and says so in the log.</summary>
    public static void Repair(SettingsStore prefs, DebugLog log)
    {
        foreach (IntRange range in IntRanges)
        {
            if (!prefs.HasKey(range.Key))
                continue;
            bool isInt = prefs.TryGetInt(range.Key, out int value);
            int sound = isInt ? range.SoundValue(value) : range.Default;
            if (isInt && value == sound)
                continue;
            log.Warning($"Saved value {range.Key} = '{Describe(prefs, range.Key)}' is outside {range.Min}..{range.Max}; it is taken as {sound}.");
            prefs.SetInt(range.Key, sound);
        }
        for (int bus = 0; bus < StoreManager.BikeUnlock.Length; bus++)
        {
            string key = StoreManager.BikeUnlock[bus];
            string state = prefs.GetString(key);
            if (!prefs.HasKey(key) || state is SavedKeys.BusUnlocked or SavedKeys.BusLocked)
                continue;
            // The garage's own default: the first bus is free, every other one is bought.
            string sound = bus == 0 ? SavedKeys.BusUnlocked : SavedKeys.BusLocked;
            log.Warning($"Saved bus state {key} = '{Describe(prefs, key)}' is neither {SavedKeys.BusUnlocked} nor {SavedKeys.BusLocked}; it is taken as {sound}.");
            prefs.SetString(key, sound);
        }
    }

    /// <summary>Adds <paramref name="amount"/> to a saved counter (an absent one counts as 0); the sum stops at the edge of the counter's range.</summary>
    public static void Add(string key, long amount)
    {
        SettingsStore prefs = GameRun.Prefs;
        prefs.SetInt(key, Clamp(key, prefs.GetInt(key) + amount));
    }

    /// <summary>The nearest value of <paramref name="key"/>'s range to <paramref name="value"/>.</summary>
    public static int Clamp(string key, long value)
    {
        IntRange range = RangeOf(key);
        return (int)Math.Clamp(value, range.Min, range.Max);
    }

    private static IntRange RangeOf(string key)
    {
        foreach (IntRange range in IntRanges)
        {
            if (range.Key == key)
                return range;
        }
        throw new ArgumentException($"{key} is not a saved int.", nameof(key));
    }

    private static string Describe(SettingsStore prefs, string key) =>
        prefs.TryGetInt(key, out int value) ? value.ToString(CultureInfo.InvariantCulture) : prefs.GetString(key, "(not an int)");
}
