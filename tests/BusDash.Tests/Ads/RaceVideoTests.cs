/*
 * Plays the race's video offers from the menu through to the reward. RaceStarting clicks its way
 * into level 1, and each case then brings about the moment of its offer: the shield pop-up at the
 * start, a timer cut almost to zero, or a finish. The advert is watched to its end, and the case
 * checks the race's own state and the coin balance. Those values are static or belong to the
 * current race, so they are read only after the race has started.
 */
using System.Numerics;
using BusDash.Engine.Hosting;
using BusDash.Framework;
using BusDash.Race;
using BusDash.Race.Pages;
using BusDash.State;
using BusDash.Tests.Support;
using static BusDash.Tests.Support.AdVisit;

namespace BusDash.Tests.Ads;

/// <summary>The race's video offers with real adverts: the shield, the resume after time up and double coins.</summary>
public sealed class RaceVideoTests : IDisposable
{
    private readonly GameRunner game = new();

    private bool Shown(string name) => MenuVisit.IsShown(game, name);

    /// <summary>A single-player race of level 1 from the menu, on its first frames (the shield offer shows).</summary>
    private HeadlessHost RaceStarting()
    {
        HeadlessHost host = Menu(game);
        host.Click("SinglePlayerBtn");
        host.Click("Level1");
        host.Click("SelectBusBtn");
        // Waits for the scene and the pop-up together and throws if they do not come, so a failed
        // set-up is not mistaken for a failed offer.
        if (!host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Theme_1" && Shown("ShieldPopup"), 3))
            throw new InvalidOperationException("the race did not start");
        return host;
    }

    [Fact]
    public void The_shield_offers_video_watched_to_its_end_gives_the_shield_and_the_race_stands_still_meanwhile()
    {
        HeadlessHost host = RaceStarting();
        host.Click("StartWithShieldBtn");
        Assert.NotNull(Showing);
        // Timer and position are taken with the advert already up, then compared after the video's
        // full length. The advert is closed by hand instead of through WatchToEnd so that this
        // check fits in between.
        float timer = UIManager.GameTimer;
        Vector3 bus = IngameManager.Obj!._player!.Position;
        host.RunFor(Page.VideoSeconds + 0.1);
        Assert.Equal(timer, UIManager.GameTimer);
        Assert.Equal(bus, IngameManager.Obj._player.Position);
        host.Click("AdvertCloseBtn");
        host.Step(2);

        Assert.False(Shown("ShieldPopup"));
        Assert.True(Shown("BoosterBtn"));
        // The video does not switch the shield on by itself. It makes the booster button
        // available, and clicking that activates the shield.
        host.Click("BoosterBtn");
        Assert.True(IngameManager.isShieldActivated);
    }

    [Fact]
    public void A_resume_video_after_time_up_gives_the_time_back_and_the_race_goes_on()
    {
        HeadlessHost host = RaceStarting();
        host.RunFor(4.5);
        // Cuts the remaining time to 0.05 seconds once the race is under way. The six frames that
        // follow, about 0.1 seconds, use it up and bring the resume page.
        UIManager.GameTimer = 0.05f;
        host.Step(6);
        Assert.True(Shown("ResumePage"));
        host.Click("ResumeVideoBtn");
        Assert.NotNull(Showing);
        WatchToEnd(host);

        Assert.False(Shown("ResumePage"));
        Assert.False(LevelFailPage.isTimeUP);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        float timer = UIManager.GameTimer;
        Assert.True(timer > 59);
        host.RunFor(2);
        // Two seconds of running must take more than 1.5 off the timer, which shows that the race
        // really moves again and was not just given a new time.
        Assert.True(UIManager.GameTimer < timer - 1.5f, "the race timer did not run on");
        Assert.False(UIManager.Obj!.IsLevelFail);
    }

    [Fact]
    public void A_resume_reward_paid_by_the_dispatcher_resumes_the_race_through_its_last_chance_page()
    {
        HeadlessHost host = RaceStarting();
        host.RunFor(4.5);
        UIManager.GameTimer = 0.05f;
        host.Step(6);
        Assert.True(Shown("ResumePage"));
        // Asks the manager directly instead of using the page's button. The amount is 0 because
        // this reward type gives time, not coins.
        Manager.ShowRewardVideo(0, (int)AdManager.RewardType.Resume);
        host.Step(2);
        WatchToEnd(host);

        Assert.False(Shown("ResumePage"));
        Assert.True(UIManager.GameTimer > 59);
    }

    [Fact]
    public void The_double_coins_video_pays_the_races_coins_once_more_and_only_once()
    {
        HeadlessHost host = RaceStarting();
        host.RunFor(4.5);
        RaceStart.IntoFinish(host, IngameManager.Obj!._player!);
        LevelCompletePage page = LevelCompletePage.Obj!;
        int earned = page.EarnedCoins;
        // Read after the finish, so the later difference is the video's payment alone.
        int before = StoreManager.GET_COINS();
        Assert.True(earned > 0);

        host.RunFor(3);
        // An interstitial may have opened after the level. It has to be closed before the button
        // under it can be clicked.
        if (Showing is not null)
            Leave(host);
        host.Click("CompleteVideoBtn");
        Assert.NotNull(Showing);
        WatchToEnd(host);
        Assert.Equal(before + earned, StoreManager.GET_COINS());
        Assert.False(Shown("CompleteVideoBtn"));

        host.RunFor(1);
        // Calls the page directly, since its button is now hidden. If a video opens it is watched
        // to the end, and the balance must still not move.
        page.WatchVideo();
        host.Step(2);
        if (Showing is not null)
            WatchToEnd(host);
        Assert.Equal(before + earned, StoreManager.GET_COINS());
    }

    public void Dispose() => game.Dispose();
}
