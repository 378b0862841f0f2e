/*
 * Writes a progress file by hand, lets the game's settings load it, and checks which values
 * survive. The int cases run SavedRanges.Repair directly on a store, while the bus, session and
 * win cases go through a whole launch. The coin arithmetic cases need no file and use a
 * BareGameRun. WriteProgress has to come before the launch or the store that reads the file, and
 * Repairs has to come last, because it ends the run to read its log.
 */
using BusDash.Engine.Hosting;
using BusDash.Engine.Logging;
using BusDash.Engine.Settings;
using BusDash.Framework;
using BusDash.Race;
using BusDash.Race.Levels;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>Saved values at and beyond the ends of their ranges, as a hand-edited or damaged file holds them.</summary>
public sealed class SavedRangesTests : IDisposable
{
    private readonly GameRunner game = new();

    private string ProgressFile => Path.Combine(game.DataDir, "progress.prefs");

    /// <summary>
    /// Replaces the whole file: a header line, then one line for each entry with a type letter (i
    /// for int, s for string), the key and the value, parted by tabs.
    /// </summary>
    private void WriteProgress(params string[] lines) =>
        File.WriteAllText(ProgressFile, "busdash-settings 1\n" + string.Concat(lines.Select(l => l + "\n")));

    private HeadlessHost Launch(BusDashGame? start = null) => game.Launch(configHost: DeploymentSettings.NoHost, start: start);

    /// <summary>The repairs the launched run's log tells of; the repairs come before a listener can be added, so they are read from the file at the end of the run.</summary>
    private string[] Repairs() => [.. game.EndAndReadLog().Where(l => l.Contains("WARN  Saved ", StringComparison.Ordinal))];

    /// <summary>
    /// The sound value is not always the nearest end. Levels saved as 99 drop to 16 and 7 stars to
    /// 3, but a best time of 3600001 and a full-screen flag of 2 go back to 0, as does text stored
    /// under an int key.
    /// </summary>
    [Theory]
    [InlineData("i\tSTORECOINS\t-500", "STORECOINS", 0)]
    [InlineData("s\tSTORECOINS\tlots", "STORECOINS", 0)]
    [InlineData("i\tLEVELSUNLOCK\t0", "LEVELSUNLOCK", 1)]
    [InlineData("i\tLEVELSUNLOCK\t99", "LEVELSUNLOCK", 16)]
    [InlineData("i\tLEVELS_UNLOCK_MULTIPLAYER\t-3", "LEVELS_UNLOCK_MULTIPLAYER", 1)]
    [InlineData("i\tTotalScore\t-1", "TotalScore", 0)]
    [InlineData("i\tScocialBtnType\t9", "ScocialBtnType", 0)]
    [InlineData("i\tEnableFullScreen\t2", "EnableFullScreen", 0)]
    [InlineData("i\tLastShownMGIndex\t-7", "LastShownMGIndex", -1)]
    [InlineData("i\tLastUsedNotificationID\t-2", "LastUsedNotificationID", 0)]
    [InlineData("i\tBestTime3\t-40", "BestTime3", 0)]
    [InlineData("i\tBestTime15\t3600001", "BestTime15", 0)]
    [InlineData("s\tBestTime1\tfast", "BestTime1", 0)]
    [InlineData("i\tBestStars3\t7", "BestStars3", 3)]
    [InlineData("i\tBestStars15\t-1", "BestStars15", 0)]
    public void A_saved_int_outside_its_range_is_replaced_by_its_sound_value_and_logged(string line, string key, int sound)
    {
        // SessionCount is a sound neighbour that must come through untouched and cause no warning.
        WriteProgress(line, "i\tSessionCount\t4");
        using var log = new DebugLog(null, false, () => 0);
        var warnings = new List<string>();
        // The listener is attached before the store loads the file, so a warning from loading
        // would be counted too and break the single-warning check.
        log.Written += (level, text) =>
        {
            if (level == LogLevel.Warning)
                warnings.Add(text);
        };
        var prefs = new SettingsStore(ProgressFile, log);

        SavedRanges.Repair(prefs, log);

        // The int.MinValue fallback is no row's sound value, so a key that was merely removed, or
        // is still unreadable as an int, fails here.
        Assert.Equal(sound, prefs.GetInt(key, int.MinValue));
        Assert.Equal(4, prefs.GetInt("SessionCount"));
        Assert.Contains(key, Assert.Single(warnings), StringComparison.Ordinal);
        // A second store on the same file sees only what reached the disk, so this proves the
        // repair was saved and not just held in memory.
        Assert.Equal(sound, new SettingsStore(ProgressFile, log).GetInt(key, int.MinValue));
    }

    /// <summary>
    /// The default depends on the bus: Bike1 falls back to "Unlock" and Bike3 to "Lock". Bike12
    /// already holds a valid state and must be kept without a log line.
    /// </summary>
    [Theory]
    [InlineData("Bike1", "", "Unlock")]
    [InlineData("Bike3", "maybe", "Lock")]
    [InlineData("Bike12", "Unlock", "Unlock")]
    public void A_bus_state_other_than_unlock_or_lock_is_taken_at_launch_as_the_garage_default(string key, string stored, string sound)
    {
        WriteProgress($"s\t{key}\t{stored}", "i\tSTORECOINS\t7000");
        Launch();
        Assert.Equal(sound, GameRun.Prefs.GetString(key));
        Assert.Equal(7000, StoreManager.GET_COINS());
        Assert.Equal(stored == sound ? 0 : 1, Repairs().Length);
    }

    [Fact]
    public void The_session_count_at_its_largest_stays_there_instead_of_turning_negative()
    {
        // Each launch adds one to the saved count, and one more than int.MaxValue would wrap to
        // int.MinValue.
        WriteProgress($"i\tSessionCount\t{int.MaxValue}");
        Launch().RunFor(1);
        Assert.Equal(int.MaxValue, AdManager.instance!.SessionCount);
        Assert.Equal(int.MaxValue, GameRun.Prefs.GetInt("SessionCount"));
        Assert.Empty(Repairs());
    }

    [Fact]
    public void A_win_with_a_full_purse_a_full_score_and_every_level_open_keeps_all_three_at_their_ends()
    {
        // Coins and score start 5 short of the end, so a reward above 5 would overflow a plain int
        // addition.
        WriteProgress($"i\tSTORECOINS\t{int.MaxValue - 5}", $"i\tTotalScore\t{int.MaxValue - 5}", "i\tLEVELSUNLOCK\t16");
        WinLevel15();
        Assert.Equal(int.MaxValue, StoreManager.GET_COINS());
        Assert.Equal(int.MaxValue, GameRun.Prefs.GetInt("TotalScore"));
        Assert.Equal(SavedRanges.AllLevelsWon, GameRun.Prefs.GetInt("LEVELSUNLOCK"));
        // Ties the constant to the level count: with 15 levels, 16 stands for the last one being
        // won too.
        Assert.Equal(LevelLoader.LevelCount + 1, SavedRanges.AllLevelsWon);
    }

    [Fact]
    public void A_win_of_the_last_open_level_opens_the_next_and_the_last_level_opens_no_seventeenth()
    {
        // 15 means that level 15 is open but not yet won, so this win moves the count to 16, its
        // upper end.
        WriteProgress("i\tLEVELSUNLOCK\t15");
        WinLevel15();
        Assert.Equal(16, GameRun.Prefs.GetInt("LEVELSUNLOCK"));
    }

    /// <summary>A race of level 15 from the command line, past its shield offer, won by putting the bus into the finish.</summary>
    private void WinLevel15()
    {
        HeadlessHost host = Launch(new() { Race = 15, Bus = 0, Multiplayer = false });
        host.Step();
        host.RunFor(4.1);
        RaceStart.IntoFinish(host, IngameManager.Obj!._player!);
        // Without this check a lost race could still satisfy a caller whose values were at their
        // ends from the start.
        Assert.True(UIManager.Obj!.IsLevelComplete, "the race was not won");
    }

    /// <summary>
    /// A cost above the balance is refused and leaves it alone. A negative cost adds: 100 less
    /// int.MinValue is 2147483748, past the int range, so the balance stops at 2147483647. Negating
    /// int.MinValue as an int would give int.MinValue again.
    /// </summary>
    [Theory]
    [InlineData(0, int.MaxValue, false, 0)]
    [InlineData(100, int.MinValue, true, int.MaxValue)]
    [InlineData(int.MaxValue, -1, true, int.MaxValue)]
    public void Coin_arithmetic_saturates_at_the_ends_of_the_balance(int balance, int cost, bool paid, int left)
    {
        using var run = new BareGameRun();
        StoreManager.SET_COINS(balance);
        Assert.Equal(paid, StoreManager.CHECK_AND_DEDUCTCOINS(cost));
        Assert.Equal(left, StoreManager.GET_COINS());
    }

    [Fact]
    public void A_negative_balance_is_never_written()
    {
        using var run = new BareGameRun();
        StoreManager.SET_COINS(-20);
        Assert.Equal(0, StoreManager.GET_COINS());
        // Starts from the 0 left by the line before, so the sum is int.MinValue itself and has to
        // be raised to 0.
        StoreManager.ADDCOINS(int.MinValue);
        Assert.Equal(0, StoreManager.GET_COINS());
    }

    public void Dispose() => game.Dispose();
}
