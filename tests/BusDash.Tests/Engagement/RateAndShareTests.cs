/*
 * Drives the rate pop-up, the share pop-up and the share sheet in a headless game by clicking
 * named buttons and advancing the game's time, then checks what is shown, the coin balance, the
 * saved keys and what the platform was asked to open. The rate tests begin at RatePageOpen, the
 * share tests at the menu with a call on Manager. Coins and the share pop-up's close button come
 * after a delay, so the order of click, wait and check matters. xUnit builds the class anew for
 * each case, which gives each its own GameRunner.
 */
using BusDash.Engagement;
using BusDash.Engine.Hosting;
using BusDash.Engine.UI;
using BusDash.Kit.Ui;
using BusDash.State;
using BusDash.Tests.Support;
using static BusDash.Tests.Support.AdVisit;

namespace BusDash.Tests.Engagement;

/// <summary>The rate pop-up's stars and answers, the menu's rate button, and the share pop-up, pressed as a player does.</summary>
public sealed class RateAndShareTests : IDisposable
{
    private readonly GameRunner game = new();

    private bool Shown(string name) => MenuVisit.IsShown(game, name);

    private FixedPlatform Platform => (FixedPlatform)game.Engine.Platform;

    /// <summary>
    /// Runs past the slide-in by a tenth of a second before returning, so callers click stars on a
    /// page that has come to rest.
    /// </summary>
    private HeadlessHost RatePageOpen()
    {
        HeadlessHost host = Menu(game);
        host.Click("RateUsBtn");
        host.RunFor(PopUpEntry.SlideSeconds + 0.1);
        Assert.True(Shown("RatePage"));
        return host;
    }

    /// <summary>
    /// Taps in order, the stars lit afterwards, and whether the store is offered. The highest tap
    /// decides what is lit, the last one what is offered: 4 then 3 leaves four lit but gives the
    /// thanks, while 2 then 5 lights five and offers the store.
    /// </summary>
    public static TheoryData<int[], int, bool> Stars => new()
    {
        { [1], 1, false },
        { [3], 3, false },
        { [4], 4, true },
        { [5], 5, true },
        { [4, 3], 4, false },
        { [2, 5], 5, true },
        { [5, 1], 5, false },
    };

    [Theory]
    [MemberData(nameof(Stars))]
    public void Stars_stay_lit_and_four_or_more_offer_the_store_fewer_the_thanks(int[] taps, int lit, bool offersStore)
    {
        HeadlessHost host = RatePageOpen();
        Assert.All(Enumerable.Range(1, EngagementPages.StarCount), n => Assert.False(Shown("FillStar" + n)));
        Assert.False(Shown("RateNowBtn"));
        Assert.False(Shown("ThankYouBtn"));

        foreach (int star in taps)
            host.Click("Star" + star);

        // Compares the whole row at once: with lit = 3 the first three must be shown and the
        // others not, so a gap or an extra star fails too.
        Assert.Equal(Enumerable.Range(1, EngagementPages.StarCount).Select(n => n <= lit), Enumerable.Range(1, EngagementPages.StarCount).Select(n => Shown("FillStar" + n)));
        Assert.Equal(offersStore, Shown("RateNowBtn"));
        Assert.Equal(!offersStore, Shown("ThankYouBtn"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    public void Rating_opens_the_store_page_greys_the_menu_button_and_pays_the_rate_coins_two_seconds_later(int rateCoins)
    {
        HeadlessHost host = RatePageOpen();
        Manager.RateCoins = rateCoins;
        int before = StoreManager.GET_COINS();
        host.Click("Star5");
        host.Click("RateNowBtn");

        Assert.False(Shown("RatePage"));
        Assert.Equal("true", GameRun.Prefs.GetString(SavedKeys.IsRated));
        Assert.Equal([UrlPolicy.DefaultStoreWebAddress + BusDashGame.PackageId], Platform.Opened);
        Assert.False(game.Engine.Find("RateUsBtn")!.GetComponent<Button>()!.Interactable);
        // Checks the balance on both sides of the delay: 0.2 seconds before it nothing is paid,
        // and 0.4 seconds later, 0.2 past it, the coins are there.
        host.RunFor(RatePage.CoinsDelay - 0.2);
        Assert.Equal(before, StoreManager.GET_COINS());
        host.RunFor(0.4);
        Assert.Equal(before + rateCoins, StoreManager.GET_COINS());
        // With a reward of 0 the balance is the same either way, so only the absent pop-up tells
        // that case apart.
        Assert.Equal(rateCoins > 0, Shown("CoinsAddedPopUp"));
    }

    [Fact]
    public void Thanks_marks_the_pop_up_answered_without_coins_or_store_and_the_button_stays_grey_in_the_next_run()
    {
        HeadlessHost host = RatePageOpen();
        int before = StoreManager.GET_COINS();
        host.Click("Star2");
        host.Click("ThankYouBtn");
        // Waits beyond the time at which a rating would pay, otherwise a late payment would go
        // unnoticed.
        host.RunFor(RatePage.CoinsDelay + 0.5);

        Assert.Equal("true", GameRun.Prefs.GetString(SavedKeys.IsRated));
        Assert.Equal(before, StoreManager.GET_COINS());
        Assert.Empty(Platform.Opened);

        // Launching the same GameRunner again starts a new run on the saved data, so the grey
        // button must come from the saved key.
        host = game.Launch(configHost: DeploymentSettings.NoHost);
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Menu", 9));
        host.Step(2);
        Assert.False(game.Engine.Find("RateUsBtn")!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void Closing_the_rate_pop_up_otherwise_changes_nothing()
    {
        HeadlessHost host = RatePageOpen();
        host.Click("Star4");
        host.Click("RateCloseBtn");

        Assert.False(Shown("RatePage"));
        // The fallback "false" makes a key that was not written count the same as one holding
        // "false".
        Assert.Equal("false", GameRun.Prefs.GetString(SavedKeys.IsRated, "false"));
        Assert.True(game.Engine.Find("RateUsBtn")!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_share_pop_ups_close_button_answers_only_after_two_and_a_half_seconds()
    {
        HeadlessHost host = Menu(game);
        Manager.ShowSharePopUp();
        host.RunFor(1);
        host.Click("ShareCloseBtn");
        Assert.True(Shown("SharePage"));
        // One second has already run, so this stops 0.1 seconds short of CloseDelay, where the
        // button still has no size. The next wait ends 0.1 seconds after it has fully grown.
        host.RunFor(SharePage.CloseDelay - 1 - 0.1);
        Assert.Equal(0f, game.Engine.Find("ShareCloseBtn")!.Transform.LocalScale.X);

        host.RunFor(SharePage.CloseGrowSeconds + 0.2);
        Assert.Equal(1f, game.Engine.Find("ShareCloseBtn")!.Transform.LocalScale.X, 2);
        host.Click("ShareCloseBtn");
        Assert.False(Shown("SharePage"));
        Assert.Equal("false", GameRun.Prefs.GetString(SavedKeys.IsFBShared, "false"));
    }

    [Fact]
    public void Sharing_opens_the_networks_web_share_page_for_the_escaped_link_and_pays_the_share_coins_once()
    {
        HeadlessHost host = Menu(game);
        // The link holds an ampersand and a space on purpose: unescaped, "&x=" would end the
        // sharer's u parameter and begin another.
        Manager.ShareUrl = "https://busdash.example.com/play?from=share&x=a b";
        Manager.ShowSharePopUp();
        host.RunFor(PopUpEntry.SlideSeconds + 0.1);
        int before = StoreManager.GET_COINS();
        host.Click("ShareNowBtn");
        host.RunFor(SharePage.CoinsDelay + 0.2);

        Assert.False(Shown("SharePage"));
        Assert.Equal("true", GameRun.Prefs.GetString(SavedKeys.IsFBShared));
        Assert.Equal(["https://www.facebook.com/sharer/sharer.php?u=https%3A%2F%2Fbusdash.example.com%2Fplay%3Ffrom%3Dshare%26x%3Da%20b"], Platform.Opened);
        Assert.Equal(before + Manager.ShareCoins, StoreManager.GET_COINS());
    }

    [Fact]
    public void The_share_sheet_shows_the_link_and_copies_it_to_the_clipboard()
    {
        HeadlessHost host = Menu(game);
        Manager.ShareUrl = "https://busdash.example.com/invite?code=7";
        Manager.ShareIT();
        host.RunFor(PopUpEntry.SlideSeconds + 0.1);
        Assert.Equal(Manager.ShareUrl, game.Engine.Find("ShareLink")!.GetComponent<Label>()!.Text);
        // The clipboard must still be empty here, which shows that the button copies the link and
        // not the opening of the sheet.
        Assert.Empty(Platform.Clipboard);

        host.Click("CopyLinkBtn");
        Assert.Equal([Manager.ShareUrl], Platform.Clipboard);
        Assert.Equal(ShareSheetPage.CopiedText, game.Engine.Find("CopyStatus")!.GetComponent<Label>()!.Text);
        host.Click("ShareSheetCloseBtn");
        Assert.False(Shown("ShareSheetPage"));
    }

    public void Dispose() => game.Dispose();
}
