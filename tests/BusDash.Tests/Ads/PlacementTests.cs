/*
 * Checks the advert manager's decisions about when and what to show, from a launched menu. The
 * rotation cases replace the list of slots, choose the starting slot and then repeat a request,
 * load, show and close cycle, watching how the position moves. The gap cases set or keep the time
 * of the last advert and check that a show is refused or a load put off. The last cases report a
 * completed level and look at the pages and log lines that follow.
 */
using BusDash.Engine.Ads;
using BusDash.Engine.Hosting;
using BusDash.Framework;
using BusDash.State;
using BusDash.Tests.Support;
using static BusDash.Tests.Support.AdVisit;

namespace BusDash.Tests.Ads;

/// <summary>Which interstitial network the rotation picks, the gap between interstitials, and the pop-ups after a level.</summary>
public sealed class PlacementTests : IDisposable
{
    private readonly GameRunner game = new();

    /// <summary>Loads an interstitial for the rotation's turn, shows it with the gap out of the way, and closes it; gives who showed it.</summary>
    private string? NextInterstitial(HeadlessHost host)
    {
        Manager.AdDelay = 0;
        Manager.RequestAd();
        host.RunFor(1);
        Manager.ShowAd();
        host.Step(2);
        string? shown = Showing;
        // An empty slot shows nothing, and then there is no advert to close.
        if (shown is not null)
            Leave(host);
        return shown;
    }

    [Fact]
    public void The_default_rotation_shows_ironsource_then_admob_then_the_vendor_then_ironsource_again()
    {
        HeadlessHost host = Menu(game);
        // The fourth turn is there to prove that the rotation wraps round to its first slot.
        string?[] shown = [NextInterstitial(host), NextInterstitial(host), NextInterstitial(host), NextInterstitial(host)];
        Assert.Equal(new string?[] { "IronSource", "AdMob", "Vendor", "IronSource" }, shown);
    }

    [Fact]
    public void Rotation_0_2_0_settles_on_admob_and_every_advance_returns_to_it()
    {
        HeadlessHost host = Menu(game);
        Manager.RotationAdsList = [0, 2, 0];
        // The starting slot has to be chosen again after the list is replaced. In 0, 2, 0 the only
        // filled slot is at index 1, so the start lands there and each advance passes the zeros
        // and comes back to it.
        Manager.SetInitialAdIndex();
        Assert.Equal(1, Manager.AdIndexAtRAdsList);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("AdMob", NextInterstitial(host));
            Assert.Equal(1, Manager.AdIndexAtRAdsList);
        }
    }

    [Fact]
    public void Rotation_0_0_0_1_stops_on_an_empty_slot_whose_turn_is_used_up_then_moves_on_to_ironsource()
    {
        HeadlessHost host = Menu(game);
        Manager.RotationAdsList = [0, 0, 0, 1];
        Manager.SetInitialAdIndex();
        // The start stops at index 2 although that slot holds 0. Its turn shows nothing, yet it
        // still moves the position on to 3 and stamps the time of the last advert, as the checks
        // below show.
        Assert.Equal(2, Manager.AdIndexAtRAdsList);

        Assert.Null(NextInterstitial(host));
        Assert.Contains("----------- Ads Not Activated", game.Log);
        Assert.Equal(3, Manager.AdIndexAtRAdsList);
        // The tolerance covers the frames that ran between the stamp and this check.
        Assert.Equal((float)game.Engine.Clock.Time, Manager.LastAdShownTime, 0.5f);
        Assert.Equal("IronSource", NextInterstitial(host));
    }

    [Fact]
    public void A_second_show_within_the_gap_waits_and_shows_nothing()
    {
        HeadlessHost host = Menu(game);
        // AdDelay keeps its own value here, unlike in NextInterstitial, so the second show falls
        // inside the gap.
        Manager.RequestAd();
        host.RunFor(1);
        Manager.ShowAd();
        host.Step(2);
        Assert.Equal("IronSource", Showing);
        Leave(host);
        // Read after the first advert has moved the rotation on. The refused show must leave it
        // unchanged, so the waiting network keeps its turn.
        int position = Manager.AdIndexAtRAdsList;

        Manager.RequestAd();
        host.RunFor(1);
        Manager.ShowAd();
        host.Step(2);

        Assert.Null(Showing);
        Assert.Contains("------- Wait for addelay or Ads Not Activated", game.Log);
        Assert.Equal(position, Manager.AdIndexAtRAdsList);
    }

    [Fact]
    public void A_request_30_seconds_into_a_90_second_gap_loads_30_seconds_later()
    {
        // With no latency the advert is ready as soon as it is requested, so readiness marks the
        // moment of the delayed request.
        HeadlessHost host = Menu(game, Networks(latency: 0));
        Manager.LastAdShownTime = (float)game.Engine.Clock.Time - 30;
        Manager.RequestAd();
        IronSourceSdk ironSource = Controller.Networks!.IronSource;

        // The checks at 29.8 and 30.2 seconds bracket the expected 30. Before it, the load must be
        // pending as a scheduled call and not already done.
        host.RunFor(29.8);
        Assert.False(ironSource.IsInterstitialReady());
        Assert.True(Manager.IsInvoking(nameof(AdManager.RequestAdWithDelay)));
        host.RunFor(0.4);
        Assert.True(ironSource.IsInterstitialReady());
    }

    /// <summary>
    /// The columns are whether the level is in the rating list, whether it is in the sharing list,
    /// the saved rated flag, and the page expected. With both lists matching, an unrated game gets
    /// the rate page and a rated one the share page.
    /// </summary>
    public static TheoryData<bool, bool, string, string?> PopUps => new()
    {
        { true, true, "false", "RatePage" },
        { true, true, "true", "SharePage" },
        { false, true, "false", "SharePage" },
        { true, false, "true", null },
        { false, false, "false", null },
    };

    [Theory]
    [MemberData(nameof(PopUps))]
    public void A_completed_level_opens_the_rate_pop_up_before_the_share_pop_up_and_at_most_one(bool inRateLevels, bool inShareLevels, string isRated, string? expected)
    {
        HeadlessHost host = Menu(game);
        Manager.RatingPopInLevels = inRateLevels ? [4] : [];
        Manager.SharingPopInLevels = inShareLevels ? [4] : [];
        // The flag is saved as the text "true" or "false", not as a boolean.
        GameRun.Prefs.SetString(SavedKeys.IsRated, isRated);
        string[] pages = ["RatePage", "SharePage"];

        Manager.RunActions(AdManager.PageType.LC, 4, 1200);
        // Stops a tenth of a second short of the delay, when neither page may exist, then runs a
        // tenth past it.
        host.RunFor(Manager.PopUpDelayTime - 0.1);
        Assert.DoesNotContain(pages, page => game.Engine.Find(page) is not null);
        host.RunFor(0.2);

        // Compares the whole list of open pages, so a second page opened beside the expected one
        // fails too.
        Assert.Equal(expected is null ? [] : [expected], pages.Where(page => game.Engine.Find(page) is not null));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_level_complete_report_submits_a_score_of_at_least_1_and_checks_achievements_either_way(int score, bool submitted)
    {
        Menu(game);
        // Both log lines are checked without running a frame, so the report has to write them
        // during this call.
        Manager.RunActions(AdManager.PageType.LC, 2, score);

        Assert.Equal(submitted, game.Log.Any(line => line.EndsWith("----- SubmitScoreToLB " + score, StringComparison.Ordinal)));
        Assert.Contains(game.Log, line => line.EndsWith("----- Check_UnlockAchievement 2", StringComparison.Ordinal));
    }

    public void Dispose() => game.Dispose();
}
