/*
 * Ends a single-player race on its complete or fail page and then works that page's buttons by
 * click or by key. Ended brings the race to the page and waits out the slide, so the tests act on
 * a page at rest. The store tests look at which pages are shown, while the share test reads what
 * the fixed platform recorded as opened. Dispose releases the game after each test.
 */
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Kit.Motion;
using BusDash.Race;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>The result pages' buttons, reached by the pointer and from the keyboard: the coin store over either page, and sharing from the level-complete page.</summary>
public sealed class ResultPageButtonsTests : IDisposable
{
    private readonly GameRunner game = new();

    private string? Focused => game.Engine.Ui.Focused?.GameObject.Name;

    private FixedPlatform Platform => (FixedPlatform)game.Engine.Platform;

    /// <summary>A single-player race from the menu, ended on the page named by <paramref name="page"/> as a player ends it there.</summary>
    private HeadlessHost Ended(string page)
    {
        HeadlessHost host = RaceStart.FromMenu(game);
        // The complete page comes from driving the player into the finish, the fail page from
        // asking the UI manager directly; any page name other than "complete" gives the fail page.
        if (page == "complete")
            RaceStart.IntoFinish(host, IngameManager.Obj!._player!);
        else
            UIManager.Obj!.ShowLevelFail();
        // A tenth of a second beyond the slide time makes sure the page has arrived before a
        // button is clicked or focused.
        host.RunFor(PageMotion.SlideSeconds + 0.1);
        return host;
    }

    public static TheoryData<string, string, string[]> Pages => new()
    {
        { "complete", "CompleteStoreBtn", ["RetryBtn", "HomeBtn", "NextBtn", "CompleteStoreBtn", "CompleteShareBtn", "CompleteVideoBtn"] },
        { "fail", "FailStoreBtn", ["HomeBtn", "NextBtn", "FailStoreBtn", "FailVideoBtn"] },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Tab_steps_through_the_result_pages_buttons_and_its_coin_store_button_opens_the_store(string page, string store, string[] order)
    {
        HeadlessHost host = Ended(page);
        // The sequence is compared as a whole, so an added, missing or reordered button fails
        // here, not only a missing store button.
        Assert.Equal(order, game.Engine.Ui.FocusOrder().Select(b => b.GameObject.Name));

        // The order checked above holds the store button, and the loop relies on that: it ends
        // when Tab has brought the focus there. Focused is null while nothing has the focus, which
        // counts as not there yet.
        while (Focused != store)
            host.PressKey(Key.Tab);
        host.PressKey(Key.Enter);

        Assert.True(MenuVisit.IsShown(game, "StorePage"));
        host.Click("StoreCloseBtn");
        Assert.False(MenuVisit.IsShown(game, "StorePage"));
    }

    [Theory]
    [InlineData("complete", "CompleteStoreBtn")]
    [InlineData("fail", "FailStoreBtn")]
    public void A_click_on_the_coin_store_button_opens_the_store_over_the_result_page(string page, string store)
    {
        HeadlessHost host = Ended(page);

        host.Click(store);

        Assert.True(MenuVisit.IsShown(game, "StorePage"));
        // The store must lie over the result page and not replace it, so both have to be shown at
        // once.
        Assert.True(MenuVisit.IsShown(game, page == "complete" ? "LevelCompletePage" : "LevelFailPage"));
    }

    [Fact]
    public void The_share_button_of_the_level_complete_page_opens_the_share_page_for_the_games_link()
    {
        HeadlessHost host = Ended("complete");
        // Nothing may have been opened before the click; otherwise the single entry found below
        // could not be put down to the button.
        Assert.Empty(Platform.Opened);

        host.Click("CompleteShareBtn");

        string shared = Assert.Single(Platform.Opened);
        // The game's link travels as one query value, so its reserved characters have to be
        // escaped: a colon becomes %3A and a slash %2F.
        Assert.Equal("https://www.facebook.com/sharer/sharer.php?u=" + Uri.EscapeDataString(Framework.AdManager.instance!.ShareUrl), shared);
    }

    public void Dispose() => game.Dispose();
}
