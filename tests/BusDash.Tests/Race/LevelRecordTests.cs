/*
 * Wins races in a headless game and compares the time and stars on the result page, in the saved
 * progress and on the level page. Most tests go through WinAfter, which lets race time pass, moves
 * the bus into the finish and returns with UIManager.GameTimer still holding the time left; RunMs
 * turns that into the expected run time. Saved opens the progress file anew, so it sees what
 * reached the disk and not what the running game holds in memory. The extra-time test plays from
 * the menu instead, as it needs the resume page and its video.
 */
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Settings;
using BusDash.Engine.UI;
using BusDash.Kit;
using BusDash.Kit.Ui;
using BusDash.Race;
using BusDash.Race.Pages;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>A single-player win's time and stars: rated by the time left, saved only when faster than the level's best, and shown on both pages.</summary>
[LongRunning]
public sealed class LevelRecordTests : IDisposable
{
    private const int Level = 2;

    /// <summary>
    /// The table of times starts at index 0 and levels at 1, so level 2 is found at index 1.
    /// </summary>
    private static readonly float Limit = LevelDriveTests.LevelTimes[Level - 1];

    private readonly GameRunner game = new();

    /// <summary>A race of level 2 in which the bus stands for <paramref name="seconds"/> of race time and is then put into the finish.</summary>
    private HeadlessHost WinAfter(double seconds, Action? before = null)
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, Level, before: before);
        // The wait ends on the race timer, not on the host's clock; seconds + 1 is its upper
        // bound.
        host.RunUntil(() => Limit - UIManager.GameTimer >= seconds, seconds + 1);
        RaceStart.IntoFinish(host, IngameManager.Obj!._player!);
        Assert.True(UIManager.Obj!.IsLevelComplete, "the race was not won");
        return host;
    }

    /// <summary>
    /// Time used is the limit less the time left: with a limit of 100 s and 90 s on the timer it
    /// gives 10000. It must be read while the won race is still loaded.
    /// </summary>
    private int RunMs => (int)MathF.Round((Limit - UIManager.GameTimer) * 1000);

    /// <summary>
    /// Gives -1 for a missing key, a value that neither a time nor a star count can have, so an
    /// unsaved record can't pass for a real one.
    /// </summary>
    private int Saved(string key) => new SettingsStore(Path.Combine(game.DataDir, "progress.prefs"), game.Engine.Log).GetInt(key, -1);

    private string Text(string name) => game.Engine.Find(name)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Looks at the pictures on the three star images, numbered 1 to 3 after the prefix, so it
    /// counts what the player sees and not a stored rating.
    /// </summary>
    private int EarnedStars(string prefix) =>
        Enumerable.Range(1, 3).Count(i => game.Engine.Find(prefix + i)!.GetComponent<Image>()!.Picture == StarPictures.Earned);

    /// <summary>
    /// The times step through the ratings: 40 s of race time still earns three stars, 55 s two and
    /// 70 s one.
    /// </summary>
    [Theory]
    [InlineData(10, 3)]
    [InlineData(40, 3)]
    [InlineData(55, 2)]
    [InlineData(70, 1)]
    public void A_win_earns_stars_by_the_share_of_the_time_limit_left_and_is_saved_with_its_time(double seconds, int stars)
    {
        WinAfter(seconds);

        // The 20 ms either way allow for rounding and for a timer read at a slightly different
        // moment than the saved value.
        Assert.InRange(Saved("BestTime2"), RunMs - 20, RunMs + 20);
        Assert.Equal(stars, Saved("BestStars2"));
        Assert.Equal(stars, EarnedStars("RunStar"));
        Assert.Equal(LevelRecords.TimeText(Saved("BestTime2")), Text("RunTime"));
        Assert.Equal("NEW BEST!", Text("BestText"));
    }

    /// <summary>
    /// The run takes about 10 s. A best of 1000 ms beats it and must stay, while one of 3,000,000
    /// ms, or 50 minutes, must give way.
    /// </summary>
    [Theory]
    [InlineData(1000, 1, false)]
    [InlineData(3_000_000, 1, true)]
    public void A_win_replaces_the_record_only_when_it_is_faster_and_a_slower_one_writes_nothing(int bestMs, int bestStars, bool faster)
    {
        WinAfter(10, () =>
        {
            GameRun.Prefs.SetInt("BestTime2", bestMs);
            GameRun.Prefs.SetInt("BestStars2", bestStars);
        });

        // The seeded stars do not match a 10-second win: had the slower win been written, they would read 3.
        if (faster)
            Assert.InRange(Saved("BestTime2"), RunMs - 20, RunMs + 20);
        else
            Assert.Equal(bestMs, Saved("BestTime2"));
        Assert.Equal(faster ? 3 : bestStars, Saved("BestStars2"));
        // The stars beside the run rate this run, so they read three even where the stored record
        // keeps its one.
        Assert.Equal(3, EarnedStars("RunStar"));
        Assert.Equal(faster ? "NEW BEST!" : "BEST " + LevelRecords.TimeText(bestMs), Text("BestText"));
    }

    [Fact]
    public void A_win_on_extra_time_from_the_resume_page_earns_one_star_and_its_time_counts_the_extra_time()
    {
        HeadlessHost host = AdVisit.Menu(game);
        host.Click("SinglePlayerBtn");
        host.Click("Level1");
        host.Click("SelectBusBtn");
        // The bus stands until the time runs out: the race is moved on to its last two seconds at once, its timer and its seconds together.
        Assert.True(host.RunUntil(() => UIManager.Obj?.RaceSeconds > 0, 10), "the race timer did not start");
        // With 100 s on the timer, 98 are skipped: the timer drops to 2 and RaceSeconds rises by
        // 98. Their sum stays the same, so the run's time comes out as if the bus had really stood
        // that long.
        float skipped = UIManager.GameTimer - 2;
        UIManager.GameTimer -= skipped;
        UIManager.Obj!.RaceSeconds += skipped;
        Assert.True(host.RunUntil(() => MenuVisit.IsShown(game, "ResumePage"), 3), "the time did not run out");
        float limit = LevelDriveTests.LevelTimes[0];
        host.Click("ResumeVideoBtn");
        AdVisit.WatchToEnd(host);
        Assert.True(UIManager.GameTimer > 59, "the video gave no extra time");
        host.RunFor(5);
        float left = UIManager.GameTimer;
        RaceStart.IntoFinish(host, IngameManager.Obj!._player!);

        // The granted seconds count as time used: a limit of 100 s with 60 s extra and 55 s left
        // makes 105 s, or 105000 ms. Leaving the extra time out would give 45 s, a better time
        // than was driven.
        int expected = (int)((limit + ResumePage.Obj!.resumeTimer - left) * 1000);
        Assert.InRange(Saved("BestTime1"), expected - 50, expected + 50);
        Assert.Equal(1, Saved("BestStars1"));
        Assert.Equal(1, EarnedStars("RunStar"));
    }

    [Fact]
    public void A_multiplayer_race_shows_and_saves_no_record()
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, 1, multiplayer: true);
        // The win is declared by hand and the page opened directly, so no driving is needed to
        // reach the multiplayer result.
        LevelCompletePage.IsPlayerFirst = true;
        UIManager.Obj!.ShowLevelComplete();
        host.Step();

        Assert.Null(game.Engine.Find("RunRecord"));
        // Looks through the keys of all levels, so a time saved under the wrong level number is
        // caught too.
        Assert.All(Enumerable.Range(1, LevelDriveTests.LevelTimes.Length), n => Assert.False(GameRun.Prefs.HasKey("BestTime" + n)));
    }

    [Fact]
    public void The_level_page_shows_the_record_the_win_left()
    {
        HeadlessHost host = WinAfter(10);
        int saved = Saved("BestTime2");
        host.Click("NextBtn");
        Assert.True(host.RunUntil(() => game.Engine.Find("LevelSelectionPage") is not null, 5), "the level page did not open");

        // These look inside one level's own button, because the names Record, Star1 and BestTime
        // repeat from level to level.
        Transform Record(int level) => game.Engine.Find("Level" + level)!.Transform.Find("Record")!;
        int Earned(int level) => Enumerable.Range(1, 3).Count(i => Record(level).Find("Star" + i)!.GameObject.GetComponent<Image>()!.Picture == StarPictures.Earned);
        string Best(int level) => Record(level).Find("BestTime")!.GameObject.GetComponent<Label>()!.Text;
        Assert.Equal(("BEST " + LevelRecords.TimeText(saved), 3), (Best(2), Earned(2)));
        // Level 1 was not won in this game, so its record must show an empty text and no earned
        // star.
        Assert.Equal(("", 0), (Best(1), Earned(1)));
    }

    public void Dispose() => game.Dispose();
}
