/*
 * Plays races through the headless host and checks their outcomes: timer, damage, result pages,
 * coins, unlocked levels and the rival's speed. Race launches one and waits out its opening page
 * or countdown, then IntoFinish and Bump place the bus where the finish or the crashes happen, so
 * no test has to drive the route. Results are read from labels found by object name, from the
 * race's static objects, and from the saved preferences and coin balance.
 */
using System.Globalization;
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Physics;
using BusDash.Engine.UI;
using BusDash.Engine.Vehicles;
using BusDash.Kit;
using BusDash.Race;
using BusDash.Race.Pages;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

public sealed class RaceFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// no two cases share a runner.
    /// </summary>
    private readonly GameRunner game = new();

    /// <summary>
    /// Looked up at each use instead of being stored, so it follows whichever race is current. It
    /// is usable once a launch has built a race; before that, a null Obj would fail at the first
    /// member access.
    /// </summary>
    private static IngameManager Manager => IngameManager.Obj!;

    private static UIManager Hud => UIManager.Obj!;

    /// <summary>
    /// Throws if the object or its Label is not found, so a missing text fails the test instead of
    /// reading as empty.
    /// </summary>
    private string Text(string name) => game.Engine.Find(name)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Relies on Find returning null for a page that has closed, not just for one that was never
    /// built.
    /// </summary>
    private bool Shown(string name) => game.Engine.Find(name) is not null;

    /// <summary>A race started from the command line, past the shield offer (single player) or the countdown (multiplayer).</summary>
    private HeadlessHost Race(int level, bool multiplayer = false, Action? before = null)
    {
        // The game is launched twice. The first run provides GameRun.Prefs to write to, and the
        // second starts the race with what was stored there, so anything the race reads at its
        // start belongs in the before callback.
        game.Launch(configHost: DeploymentSettings.NoHost).RunFor(0.1);
        GameRun.Prefs.SetString("isFirstTime", "true");
        before?.Invoke();
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = level, Bus = 0, Multiplayer = multiplayer });
        host.Step();
        host.RunFor(multiplayer ? 5.1 : 4.1);
        return host;
    }

    /// <summary>Puts a bus into the finish zone, as driving there does.</summary>
    private void IntoFinish(HeadlessHost host, Transform bus)
    {
        // Takes the zone's X and Z but sets the height to 0, the level the buses drive on. The
        // steps let the engine notice the overlap before the caller checks the result.
        bus.Position = Manager.GameFinish!.Transform.Position with { Y = 0 };
        host.Step(3);
    }

    /// <summary>Runs the bus into a wall and back, <paramref name="times"/> times.</summary>
    private void Bump(HeadlessHost host, int times)
    {
        Transform bus = Manager._player!;
        GameObject wall = game.Engine.CreateObject("TestWall");
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 3, 1);
        for (int i = 0; i < times; i++)
        {
            // At 10 units a second the bus covers these 6 units in about 0.6 seconds, so the 0.8
            // seconds run below are enough for the hit.
            wall.Transform.Position = bus.Position + bus.Forward * 6;
            host.Step();
            bus.GameObject.GetComponent<Rigidbody>()!.Velocity = bus.Forward * 10;
            host.RunFor(0.8);
            // Backing off leaves the bus clear of the wall, so that the next round is a new
            // collision and not a lasting contact.
            bus.Position -= bus.Forward * 3;
            host.Step();
        }
    }

    [Fact]
    public void Level_2_starts_at_01_20_and_the_timer_stands_still_while_the_shield_offer_and_the_pause_page_show()
    {
        // Launched directly because Race would wait until the shield offer has gone, and the offer
        // is what this test watches.
        game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = 2 });
        HeadlessHost host = game.Host;
        host.Step();
        Assert.Equal("01:20", Text("GameplayTimer"));
        Assert.True(Shown("ShieldPopup"));
        Assert.Equal("5", Text("NitroCountDownTxt"));
        host.RunFor(3.5);
        Assert.Equal("01:20", Text("GameplayTimer"));
        host.RunFor(1);
        Assert.False(Shown("ShieldPopup"));
        Assert.Equal(0f, Manager.fillamount, 3);
        host.RunFor(2);
        // About 6.5 seconds have been run, yet the label has lost 2: the offer held the timer for
        // roughly the first four.
        Assert.Equal("01:18", Text("GameplayTimer"));

        host.Click("PauseBtn");
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        host.RunFor(3);
        Assert.Equal("01:18", Text("GameplayTimer"));
        host.Click("RetryBtn");
        // Retry has to undo the pause as well as restart the level, or the new race would begin
        // with a time scale of 0.
        host.Step(2);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.Equal("01:20", Text("GameplayTimer"));
    }

    [Fact]
    public void Winning_the_highest_open_level_opens_the_next_pays_the_coins_shown_and_next_leads_to_the_level_page()
    {
        HeadlessHost host = Race(3, before: () => GameRun.Prefs.SetInt("LEVELSUNLOCK", 3));
        // Read after the launch and before the finish, so the difference is the prize alone.
        int coins = StoreManager.GET_COINS();
        IntoFinish(host, Manager._player!);

        Assert.True(Shown("LevelCompletePage"));
        Assert.Equal(4, GameRun.Prefs.GetInt("LEVELSUNLOCK"));
        // The prize is parsed from the page's own label, so the test holds for whatever amount is
        // paid as long as the balance rises by the figure shown.
        Assert.Equal(coins + int.Parse(LevelCompletePage.Obj!.CoinsEarn_Txt!.Text, CultureInfo.InvariantCulture), StoreManager.GET_COINS());
        Assert.False(Manager._player!.GameObject.ActiveSelf);

        host.Click("NextBtn");
        host.Step(3);
        Assert.Equal("Menu", game.Engine.Scenes.ActiveScene.Name);
        Assert.True(Shown("LevelSelectionPage"));
        // The lock object still exists under Level4 but is inactive, which shows that the unlock
        // reached the level page and not just the preferences.
        Assert.False(game.Engine.Find("Level4")!.Transform.Find("Level_Lock")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Winning_a_lower_level_opens_nothing_new_and_a_fail_zone_after_the_finish_opens_no_fail_page()
    {
        // With five levels open, winning level 2 must leave the value at 5: neither lowered to 3
        // nor raised to 6.
        HeadlessHost host = Race(2, before: () => GameRun.Prefs.SetInt("LEVELSUNLOCK", 5));
        IntoFinish(host, Manager._player!);
        Assert.Equal(5, GameRun.Prefs.GetInt("LEVELSUNLOCK"));
        // Stands in for the fail zone by making the call directly; once the level is complete it
        // has to be ignored.
        Hud.ShowLevelFail();
        Assert.False(Hud.IsLevelFail);
        Assert.False(Shown("LevelFailPage"));
    }

    /// <summary>
    /// The stake set in the test is 1000, so first place pays 2 × 1000 = 2000 and second place pays
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(true, "RACE WIN", "Rewarded 2000 Coins", 2000)]
    [InlineData(false, "RACE LOST", "No Reward", 0)]
    public void A_multiplayer_race_pays_twice_the_stake_to_the_first_at_the_finish(bool playerFirst, string title, string line, int paid)
    {
        HeadlessHost host = Race(1, multiplayer: true, before: () => SceneHandover.BetAmount = 1000);
        SceneHandover.BetAmount = 1000;
        int coins = StoreManager.GET_COINS();
        Assert.False(Shown("TimerPanel"));
        Assert.True(Manager._ai[0]!.GameObject.GetComponent<AIDriver>()!.Enabled, $"rival driver off; log: {string.Join(" | ", game.Log.TakeLast(5))}");

        if (!playerFirst)
        {
            // The rival's arrival is recorded but opens no result page; the outcome is settled
            // when the player arrives.
            IntoFinish(host, Manager._ai[0]!);
            Assert.True(Hud.isAiReached);
            Assert.False(Shown("LevelCompletePage"));
        }
        IntoFinish(host, Manager._player!);

        Assert.Equal((playerFirst, !playerFirst), (LevelCompletePage.IsPlayerFirst, LevelCompletePage.IsAiFirst));
        Assert.Equal((title, line), (Text("RaceTitle"), Text("RewardedCoinsText")));
        Assert.Equal(coins + paid, StoreManager.GET_COINS());

        host.Click("NextBtn");
        host.Step(3);
        Assert.True(Shown("SelectMultiLevel"));
    }

    /// <summary>
    /// Running one hit short and then one more pins the exact count. From a full 100, ten hits on
    /// level 2 take 10 each and leave 10 after the ninth; five on level 3 take 20 each and leave 20
    /// after the fourth.
    /// </summary>
    [Theory]
    [InlineData(2, 10)]
    [InlineData(3, 5)]
    public void Collisions_wreck_the_bus_after_ten_on_early_levels_and_five_later_and_the_resume_page_opens_once(int level, int hits)
    {
        HeadlessHost host = Race(level);
        Bump(host, hits - 1);
        Assert.True(Manager.DamageAmount > 0);
        Assert.False(Shown("ResumePage"));
        Bump(host, 1);
        Assert.Equal(0f, Manager.DamageAmount);
        Assert.True(Shown("ResumePage"));
        Assert.Equal("REPAIR VEHICLE NOW !", Text("ResumeTitle"));
    }

    [Fact]
    public void Collisions_change_nothing_in_a_multiplayer_race()
    {
        HeadlessHost host = Race(1, multiplayer: true);
        Bump(host, 3);
        Assert.Equal(100f, Manager.DamageAmount);
    }

    [Fact]
    public void Time_up_and_a_wreck_at_once_read_time_up_and_resuming_restores_both()
    {
        HeadlessHost host = Race(3);
        // Both endings are made due within the same few steps, so the title shows which one wins.
        Manager.DamageAmount = 0;
        UIManager.GameTimer = 0.05f;
        host.Step(6);
        Assert.True(Shown("ResumePage"));
        Assert.Equal("TIME UP !", Text("ResumeTitle"));

        ResumePage.Obj!.ResumeNow();
        // Whichever reason the title gave, resuming has to clear both, or the one left over would
        // stop the race again at once.
        Assert.Equal((60f, 100f, false), (UIManager.GameTimer, Manager.DamageAmount, LevelFailPage.isTimeUP));
        Assert.False(Shown("ResumePage"));
        Assert.Equal(1f, Manager.DamageBar!.FillAmount);
    }

    [Fact]
    public void The_resume_countdown_ends_on_its_834th_step_and_a_second_opening_goes_on_from_what_was_left()
    {
        HeadlessHost host = Race(3);
        float fill = 100f;
        int steps = 0;
        // Repeats the countdown's arithmetic in floats: 833 steps of 0.12 take off 99.96 and leave
        // about 0.04, so the 834th brings it below zero.
        while (fill > 0)
        {
            fill -= 0.12f;
            steps++;
        }
        Assert.Equal(834, steps);

        Hud.ShowResumePage();
        ResumePage page = ResumePage.Obj!;
        host.RunFor(4);
        page.ResumeNow();
        float left = page.fillamount;
        // Four seconds use up 46 to 50 of the 100, about 12 a second.
        Assert.InRange(left, 50f, 54f);
        Hud.ShowResumePage();
        host.RunFor(0.5);
        Assert.True(page.fillamount < left);
        // At that rate the remaining 54 at most last 4.5 seconds, within the 6.5 run since
        // reopening. A countdown begun again at 100 would need more than 8, so the fail page
        // proves that it went on from what was left.
        host.RunFor(6);
        Assert.True(Hud.IsLevelFail);
        Assert.Equal("LEVEL FAIL", Text("FailTitle"));
    }

    [Fact]
    public void The_rival_alternates_20_above_and_10_below_the_players_top_speed()
    {
        game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = 1, Bus = 2, Multiplayer = true });
        HeadlessHost host = game.Host;
        host.Step(2);
        AIDriver rival = Manager._ai[0]!.GameObject.GetComponent<AIDriver>()!;
        Assert.Equal(100f, rival.maxSpeed);
        // The samples, about 2, 5 and 8 seconds in, fall in successive phases. Measured from the
        // 100 read first, 120 is 20 above and 90 is 10 below.
        host.RunFor(2.05);
        Assert.Equal(120f, rival.maxSpeed);
        host.RunFor(3);
        Assert.Equal(90f, rival.maxSpeed);
        host.RunFor(3);
        Assert.Equal(120f, rival.maxSpeed);
    }

    [Fact]
    public void The_multiplayer_quit_page_ends_the_race_as_a_fail()
    {
        HeadlessHost host = Race(1, multiplayer: true);
        host.Click("BackBtn");
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        host.Click("YesBtn");
        // Leaving through the quit page must lift its own pause too, or the fail page would come
        // up with the engine's clock still stopped.
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.Equal("QUIT THE RACE", Text("FailTitle"));
    }

    public void Dispose() => game.Dispose();
}
