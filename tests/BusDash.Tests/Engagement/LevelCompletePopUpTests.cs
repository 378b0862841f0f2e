/*
 * Wins level 1 with that level in just one of AdManager's two pop-up lists, and checks that the
 * matching page opens only after PopUpDelayTime.
 */
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Framework;
using BusDash.Race;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engagement;

/// <summary>The pop-ups that the level-complete report schedules open over the won race, after their delay.</summary>
public sealed class LevelCompletePopUpTests : IDisposable
{
    private readonly GameRunner game = new();

    private bool Shown(string name) => MenuVisit.IsShown(game, name);

    [Theory]
    [InlineData(true, "RatePage")]
    [InlineData(false, "SharePage")]
    public void A_won_level_in_the_pop_up_lists_opens_its_page_over_the_level_complete_page(bool rateLevel, string page)
    {
        HeadlessHost host = RaceStart.FromMenu(game);
        ((FixedPlatform)game.Engine.Platform).InternetReachability = NetworkReachability.ViaLocalAreaNetwork;
        AdManager ad = AdManager.instance!;
        // Level 1 is in one list and the other is empty, so the case also proves that the lists
        // are not mixed up. Both must be set before the finish, which schedules the pop-up.
        ad.RatingPopInLevels = rateLevel ? [1] : [];
        ad.SharingPopInLevels = rateLevel ? [] : [1];

        RaceStart.IntoFinish(host, IngameManager.Obj!._player!);
        Assert.True(Shown("LevelCompletePage"));
        Assert.False(Shown(page));
        // The extra 0.1 s carries the run just past the delay.
        host.RunFor(ad.PopUpDelayTime + 0.1);

        Assert.True(Shown(page));
        Assert.False(Shown(rateLevel ? "SharePage" : "RatePage"));
    }

    public void Dispose() => game.Dispose();
}
