/*
 * Reaches the end of a race by finish, time-out, wreck or giving up, asks for the same result
 * again by another route, and checks that coins, progress, texts and reports stay as they were. A
 * test takes its baseline either before the result, to measure the payment, or after it, to show
 * that nothing more is added. Page methods and advert callbacks are often called directly, since
 * two calls with no step between them fall in the same frame. Manager and Hud read the current
 * race's objects, so a race must be running before they are used.
 */
using System.Globalization;
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Physics;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Kit;
using BusDash.Race;
using BusDash.Race.Pages;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>Each result of a race is shown, paid and reported once, whatever asks for it again.</summary>
public sealed class OutcomeOnceTests : IDisposable
{
    private readonly GameRunner game = new();

    private static IngameManager Manager => IngameManager.Obj!;

    private static UIManager Hud => UIManager.Obj!;

    private string Text(string name) => game.Engine.Find(name)!.GetComponent<Label>()!.Text;

    private bool Shown(string name) => game.Engine.Find(name) is not null;

    /// <summary>
    /// Matches the end of the line, so a report for a page type that merely begins with the same
    /// letters is not counted.
    /// </summary>
    private int Reports(string page) => game.Log.Count(line => line.EndsWith("RunActions pageType=" + page, StringComparison.Ordinal));

    private HeadlessHost Race(int level, bool multiplayer = false, Action? before = null) => RaceStart.FromCommandLine(game, level, multiplayer, before);

    private HeadlessHost RaceFromMenu() => RaceStart.FromMenu(game);

    private static void IntoFinish(HeadlessHost host, Transform bus) => RaceStart.IntoFinish(host, bus);

    /// <summary>Something else tagged as the player's (a second body of it, say) entering the finish zone.</summary>
    private void SecondPlayerBodyIntoFinish(HeadlessHost host)
    {
        GameObject body = game.Engine.CreateObject("SecondPlayerBody");
        // The tag makes this body pass for the player's own, which is how the finish is entered a
        // second time without moving the bus.
        body.Tag = "Player";
        body.AddComponent<Rigidbody>();
        body.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        // A box 2 high centred at 1 reaches from the ground up to 2, inside the zone.
        body.Transform.Position = Manager.GameFinish!.Transform.Position with { Y = 1 };
        host.Step(3);
    }

    /// <summary>
    /// Both race modes are paired with the same three ways of asking again; the last of these texts
    /// is the default branch of the switch in the test.
    /// </summary>
    public static TheoryData<bool, string> FinishedAgain => new()
    {
        { false, "finish zone entered again" },
        { false, "result asked for again" },
        { false, "page opened again" },
        { true, "finish zone entered again" },
        { true, "result asked for again" },
        { true, "page opened again" },
    };

    [Theory]
    [MemberData(nameof(FinishedAgain))]
    public void A_finished_race_pays_once_whatever_asks_for_its_result_again(bool multiplayer, string again)
    {
        HeadlessHost host = Race(3, multiplayer, before: () => GameRun.Prefs.SetInt("LEVELSUNLOCK", 3));
        // Set before the finish because the win is paid from it: a stake of 1000 returns 2000.
        SceneHandover.BetAmount = 1000;
        int before = StoreManager.GET_COINS();
        IntoFinish(host, Manager._player!);
        LevelCompletePage page = LevelCompletePage.Obj!;
        // A local function and not an array, so the labels can be read again after the second
        // request and compared with the first reading.
        string[] Results() => [page.LevelScore_Txt!.Text, page.RaceReward_Txt!.Text, page.CoinsEarn_Txt!.Text, page.Tittle!.Text, page.RewardedCoinsText!.Text];
        string[] shown = Results();
        // A single-player reward has no fixed value here; it is read from the page, so the test
        // also proves that the coins shown are the coins paid.
        int paid = multiplayer ? 2000 : int.Parse(page.CoinsEarn_Txt!.Text, CultureInfo.InvariantCulture);
        Assert.Equal(before + paid, StoreManager.GET_COINS());
        (int unlocked, int total) = (GameRun.Prefs.GetInt("LEVELSUNLOCK"), GameRun.Prefs.GetInt("TotalScore"));

        switch (again)
        {
            case "finish zone entered again":
                SecondPlayerBodyIntoFinish(host);
                break;
            case "result asked for again":
                Hud.ShowLevelComplete();
                break;
            default:
                page.Open();
                break;
        }
        host.Step(2);

        Assert.Equal(before + paid, StoreManager.GET_COINS());
        Assert.Equal((unlocked, total), (GameRun.Prefs.GetInt("LEVELSUNLOCK"), GameRun.Prefs.GetInt("TotalScore")));
        Assert.Equal(shown, Results());
    }

    /// <summary>
    /// The later press decides the scene: Next and then Retry ends in Theme_1, Retry and then Next
    /// in the menu.
    /// </summary>
    [Theory]
    [InlineData("Next", "Retry", "Theme_1")]
    [InlineData("Retry", "Next", "Menu")]
    [InlineData("Next", "Next", "Menu")]
    public void Two_presses_on_the_result_page_in_one_frame_leave_the_race_once_and_pay_nothing_more(string first, string second, string scene)
    {
        HeadlessHost host = Race(3, before: () => GameRun.Prefs.SetInt("LEVELSUNLOCK", 3));
        IntoFinish(host, Manager._player!);
        (int coins, int unlocked, int total) = (StoreManager.GET_COINS(), GameRun.Prefs.GetInt("LEVELSUNLOCK"), GameRun.Prefs.GetInt("TotalScore"));
        LevelCompletePage page = LevelCompletePage.Obj!;
        Action Press(string button) => button == "Next" ? page.Next : page.Retry;

        // No step runs between the two presses, so both arrive before the first one's scene change
        // is carried out.
        Press(first)();
        Press(second)();
        host.Step(3);

        Assert.Equal(scene, game.Engine.Scenes.ActiveScene.Name);
        Assert.Equal((coins, unlocked, total), (StoreManager.GET_COINS(), GameRun.Prefs.GetInt("LEVELSUNLOCK"), GameRun.Prefs.GetInt("TotalScore")));
        // The level selection page belongs to the way out through Next, so it must be missing when
        // the race is run again.
        Assert.Equal(scene == "Menu", Shown("LevelSelectionPage"));
    }

    [Fact]
    public void The_rival_and_the_player_at_the_finish_in_the_same_frame_settle_one_result_paid_once()
    {
        HeadlessHost host = Race(1, multiplayer: true);
        SceneHandover.BetAmount = 1000;
        int before = StoreManager.GET_COINS();
        Transform finish = Manager.GameFinish!.Transform;
        // Both racers are set on the finish line, 1.5 to either side of its middle, before any
        // step runs, so they enter the zone in the same frame without overlapping.
        Manager._player!.Position = (finish.Position - finish.Right * 1.5f) with { Y = 0 };
        Manager._ai[0]!.Position = (finish.Position + finish.Right * 1.5f) with { Y = 0 };
        host.Step(3);

        // Exactly one of the flags may be true. The test leaves open which racer wins and checks
        // title and payment against whichever it was.
        Assert.True(LevelCompletePage.IsPlayerFirst != LevelCompletePage.IsAiFirst);
        bool won = LevelCompletePage.IsPlayerFirst;
        Assert.Equal(won ? "RACE WIN" : "RACE LOST", Text("RaceTitle"));
        Assert.Equal(before + (won ? 2000 : 0), StoreManager.GET_COINS());
    }

    [Fact]
    public void The_time_running_out_and_then_a_wreck_while_the_resume_page_shows_keep_its_one_countdown()
    {
        HeadlessHost host = Race(3);
        // Leaves a twentieth of a second, which the next six steps use up.
        UIManager.GameTimer = 0.05f;
        host.Step(6);
        Assert.Equal("TIME UP !", Text("ResumeTitle"));

        // Asks for a wreck while the page is already up for the time-out; the unchanged title
        // shows that the first reason stays.
        Manager.DamageAmount = 0;
        Manager.CheckDamag(0);
        Assert.Equal("TIME UP !", Text("ResumeTitle"));
        // The countdown must outlast 6 s and end within 9. At double speed it would be over in 4.5
        // s at the latest, so the check after 6 s catches a second countdown running beside the
        // first.
        host.RunFor(6);
        Assert.True(Shown("ResumePage"), "the countdown ran twice as fast");
        Assert.False(Hud.IsLevelFail);
        host.RunFor(3);
        Assert.True(Hud.IsLevelFail);
    }

    [Fact]
    public void A_race_resumed_by_the_resume_reward_races_on_without_its_countdown()
    {
        HeadlessHost host = Race(3);
        Hud.ShowResumePage();
        host.RunFor(1);
        ResumePage.Obj!.ResumeNow();
        // Ten seconds is longer than the whole countdown, so one still running after the resume
        // would have failed the race by now.
        host.RunFor(10);

        Assert.False(Hud.IsLevelFail);
        Assert.False(Shown("LevelFailPage"));
        Assert.False(Hud.isGamePaused);
    }

    [Theory]
    [InlineData("fail asked for again")]
    [InlineData("page opened again")]
    [InlineData("given up, then the countdown runs out")]
    public void A_failed_race_is_shown_and_reported_once(string again)
    {
        HeadlessHost host = RaceFromMenu();
        if (again.StartsWith("given up", StringComparison.Ordinal))
        {
            Hud.ShowResumePage();
            host.RunFor(1);
            host.Click("GiveUpBtn");
            Assert.True(Shown("LevelFailPage"));
            // Together with the second before giving up, this outlasts the countdown, so a late
            // expiry would have added a second report.
            host.RunFor(9);
        }
        else
        {
            Hud.ShowLevelFail();
            if (again == "fail asked for again")
                Hud.ShowLevelFail();
            else
                LevelFailPage.Obj!.Open();
            host.Step(2);
        }

        Assert.Equal(1, Reports("LF"));
        Assert.Equal("LEVEL FAIL", Text("FailTitle"));
    }

    [Theory]
    [InlineData("CompleteVideoBtn")]
    [InlineData("FailVideoBtn")]
    public void A_result_pages_video_pays_once_however_often_the_video_answers(string button)
    {
        HeadlessHost host = RaceFromMenu();
        if (button == "CompleteVideoBtn")
            IntoFinish(host, Manager._player!);
        else
            Hud.ShowLevelFail();
        // Taken after the result page is up, so the reward for the win itself is not counted as
        // the video's.
        int before = StoreManager.GET_COINS();

        host.Click(button);
        // The callback is held and called by hand, which stands for a video that reports success
        // twice.
        AdManager.RewardVideoCallback answer = AdManager.instance!.RewardSuccessEvent!;
        answer(true);
        answer(true);

        int videoCoins = button == "CompleteVideoBtn" ? LevelCompletePage.Obj!.EarnedCoins : LevelFailPage.VideoCoins;
        Assert.Equal(before + videoCoins, StoreManager.GET_COINS());
    }

    [Fact]
    public void A_resume_video_resumes_once_and_an_answer_after_the_page_has_closed_resumes_nothing()
    {
        HeadlessHost host = RaceFromMenu();
        UIManager.GameTimer = 0.05f;
        host.Step(6);
        host.Click("ResumeVideoBtn");
        // Held beyond its first use, because the same answer is given again once a second resume
        // page is open.
        AdManager.RewardVideoCallback first = AdManager.instance!.RewardSuccessEvent!;
        first(true);
        // Checked with no step in between, so the timer still reads the full 60 seconds granted.
        Assert.Equal((60f, false), (UIManager.GameTimer, Shown("ResumePage")));

        UIManager.GameTimer = 0.05f;
        host.Step(6);
        Assert.True(Shown("ResumePage"));
        // This answer belongs to the earlier page. It must not close the new one, which would
        // resume the race without a second video.
        first(true);
        Assert.True(Shown("ResumePage"), "one video resumed the race twice");

        host.Click("ResumeVideoBtn");
        // Taken while the page is open and answered after the countdown has failed the race, so
        // the timer must stay at or below zero and the fail page must remain.
        AdManager.RewardVideoCallback late = AdManager.instance!.RewardSuccessEvent!;
        Assert.True(host.RunUntil(() => Hud.IsLevelFail, 9));
        late(true);
        Assert.True(UIManager.GameTimer <= 0);
        Assert.True(LevelFailPage.isTimeUP);
        Assert.True(Shown("LevelFailPage"));
    }

    public void Dispose() => game.Dispose();
}
