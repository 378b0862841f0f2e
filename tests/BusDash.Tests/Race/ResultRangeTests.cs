/*
 * Seeds saved progress, score or coins at and beyond their limits, wins a race and reads back what
 * was stored and shown. The seeds go in through the before callback of RaceStart.FromCommandLine,
 * and IntoFinish then triggers the result. The last test leaves storage alone and checks the same
 * kind of limit on the route map's marker. Prefs and the purse are reached through static members,
 * so a race has to be launched before its results are read.
 */
using System.Globalization;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Kit;
using BusDash.Race;
using BusDash.Race.Pages;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>What a race computes and stores stays in range at the ends: the last level, a full score, saved values beyond the ends (which a launch puts back in range).</summary>
public sealed class ResultRangeTests : IDisposable
{
    private readonly GameRunner game = new();

    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(0, 1, 2)]
    [InlineData(int.MinValue, 1, 2)]
    [InlineData(15, 15, 16)]
    [InlineData(16, 15, 16)]
    [InlineData(int.MaxValue, 15, 16)]
    public void A_win_opens_the_next_level_counting_saved_progress_beyond_the_ends_as_the_ends(int saved, int level, int after)
    {
        // Saved 0 must end like saved 1, at 2, and int.MaxValue like 15, at 16. The level played
        // is passed separately, so the saved number affects only the progress.
        HeadlessHost host = RaceStart.FromCommandLine(game, level, before: () => GameRun.Prefs.SetInt("LEVELSUNLOCK", saved));
        RaceStart.IntoFinish(host, IngameManager.Obj!._player!);

        Assert.True(UIManager.Obj!.IsLevelComplete);
        Assert.Equal(after, GameRun.Prefs.GetInt("LEVELSUNLOCK"));
    }

    [Theory]
    [InlineData(int.MaxValue - 10, false)]
    [InlineData(int.MaxValue, false)]
    [InlineData(-500, true)]
    [InlineData(0, true)]
    public void The_total_score_adds_a_wins_score_and_reward_and_stops_at_the_largest_it_can_hold(int saved, bool fromZero)
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, 3, before: () => GameRun.Prefs.SetInt("TotalScore", saved));
        RaceStart.IntoFinish(host, IngameManager.Obj!._player!);

        LevelCompletePage page = LevelCompletePage.Obj!;
        // The amount won is taken from the page's own labels, so the test holds whatever the
        // scoring gives, and it ties the stored total to what the player was shown.
        int won = int.Parse(page.LevelScore_Txt!.Text, CultureInfo.InvariantCulture) + int.Parse(page.RaceReward_Txt!.Text, CultureInfo.InvariantCulture);
        // From -500 the total must equal the win itself, not the win less 500. From int.MaxValue -
        // 10 a plain sum would wrap to a negative number, so the total has to stay at
        // int.MaxValue.
        Assert.Equal(fromZero ? won : int.MaxValue, GameRun.Prefs.GetInt("TotalScore"));
    }

    [Theory]
    [InlineData(false, int.MaxValue - 100, "100")]
    [InlineData(false, int.MaxValue, "0")]
    [InlineData(true, int.MaxValue - 500, "Rewarded 500 Coins")]
    [InlineData(true, int.MaxValue, "Rewarded 0 Coins")]
    public void With_a_purse_near_full_a_win_shows_the_coins_that_still_fit_and_fills_the_purse(bool multiplayer, int balance, string shown)
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, 3, multiplayer, before: () => StoreManager.SET_COINS(balance));
        // Set after the launch and before the finish, so that this is the bet in force when the
        // reward is worked out. With room for 500 coins the multiplayer page must name 500.
        SceneHandover.BetAmount = 1000;
        RaceStart.IntoFinish(host, IngameManager.Obj!._player!);

        LevelCompletePage page = LevelCompletePage.Obj!;
        // The two kinds of race report coins in different labels: a sentence in multiplayer, a
        // bare number in single player.
        Assert.Equal(shown, (multiplayer ? page.RewardedCoinsText : page.CoinsEarn_Txt)!.Text);
        Assert.Equal(int.MaxValue, StoreManager.GET_COINS());
    }

    [Fact]
    public void A_bus_farther_from_the_finish_than_at_its_start_keeps_its_marker_on_the_start_end_of_the_route_map()
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, 1, multiplayer: true);
        float start = game.Engine.Find("Bar_Start")!.Transform.LocalPosition.X;
        Transform marker = game.Engine.Find("Player_Car_Map")!.Transform;
        Transform bus = IngameManager.Obj!._player!;
        // The finish is flattened to ground height, so its own height does not enter the distance
        // that is stretched below.
        System.Numerics.Vector3 finish = IngameManager.Obj.GameFinish!.Transform.Position with { Y = 0 };
        // The marker has to begin near the start end; otherwise the check after the move would not
        // show that it was kept there.
        Assert.InRange(marker.LocalPosition.X, start - 2, start + 2);

        // Doubling the offset from the finish moves the bus straight away from it: one that stood
        // 400 m off now stands 800 m off, so its progress would come out negative if it were not
        // held at zero.
        bus.Position = finish + (bus.Position - finish) * 2;
        host.Step(2);
        Assert.Equal(start, marker.LocalPosition.X, 3);
    }

    public void Dispose() => game.Dispose();
}
