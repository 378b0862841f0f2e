/*
 * Seeds extreme progress, bus states or coins, then drives the menus by clicks and compares what
 * the pages show with what is stored. Preferences are written in the callback given to
 * MenuVisit.Returning, while coins are set once it has returned. Levels come five to a page, and
 * the list's X offset tells which page is on show. The tests share one GameRunner field, through
 * which the helpers find objects by name in the running engine.
 */
using System.Globalization;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.UI;
using BusDash.Frontend.Pages;
using BusDash.Kit;
using BusDash.Race;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>The menu pages at the ends of the game's ranges: no level or every level won, every bus owned, a full purse, and saved values beyond the ends.</summary>
public sealed class RangeEndTests : IDisposable
{
    private readonly GameRunner game = new();

    /// <summary>
    /// A missing object or label ends the test with a null reference, not with an assertion
    /// message.
    /// </summary>
    private Label Text(string name) => game.Engine.Find(name)!.GetComponent<Label>()!;

    private bool Shown(string name) => MenuVisit.IsShown(game, name);

    private string SelectCaption => game.Engine.Find("SelectBusBtn")!.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!.Text;

    /// <summary>
    /// Zero and negative progress count as one open level; 40 and int.MaxValue count as all 15. In
    /// these rows the list starts at offset 0, even when the highest open level is on a later page.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0f)]
    [InlineData(-7, 1, 0f)]
    [InlineData(int.MinValue, 1, 0f)]
    [InlineData(40, 15, 0f)]
    [InlineData(int.MaxValue, 15, 0f)]
    public void Saved_progress_beyond_either_end_opens_the_first_level_at_least_and_no_more_than_all(int saved, int open, float x)
    {
        HeadlessHost host = MenuVisit.Returning(game, () => GameRun.Prefs.SetInt("LEVELSUNLOCK", saved));
        host.Click("SinglePlayerBtn");

        Assert.Equal(x, game.Engine.Find("LevelsParent")!.Transform.LocalPosition.X);
        // Level n carries its lock exactly when n is greater than the open count: with 1 open,
        // levels 2 to 15 are locked; with 15 open, none is.
        Assert.All(Enumerable.Range(1, 15), n =>
            Assert.Equal(n > open, game.Engine.Find("Level" + n)!.Transform.Find("Level_Lock")!.GameObject.ActiveSelf));
        // Level n sits on zero-based page (n - 1) / 5. For open = 15 that is page 2, so a list
        // resting on page 0 is turned twice; for open = 1 it is page 0 and no click is made.
        for (int page = Array.IndexOf(LevelSelectionPage.PageOffsets, x); page < (open - 1) / 5; page++)
            host.Click("LevelsNextPageBtn");
        host.Click("Level" + open);
        Assert.Equal(open, SceneHandover.CurrentLevel);
        Assert.True(Shown("UpgradePage"));
    }

    /// <summary>
    /// With 7 saved, the list opens on levels 6 to 10 and one turn back reaches level 2. With 12
    /// saved, it opens on 11 to 15 and one turn back reaches level 9 at offset -1212.
    /// </summary>
    [Theory]
    [InlineData(15, 2, 3, 0f)]
    [InlineData(7, 1, 2, 0f)]
    [InlineData(12, 1, 9, -1212f)]
    public void Open_levels_off_the_page_on_show_are_reached_by_turning_the_list(int saved, int turns, int level, float x)
    {
        HeadlessHost host = MenuVisit.Returning(game, () => GameRun.Prefs.SetInt("LEVELSUNLOCK", saved));
        host.Click("SinglePlayerBtn");
        // Progress above 10 puts the list on its last page, which has no next button.
        Assert.Equal(saved <= 10, Shown("LevelsNextPageBtn"));
        // This level is open but off the page on show, so the click must leave the selection page
        // up. The same click after the turns has to work.
        host.Click("Level" + level);
        Assert.True(Shown("LevelSelectionPage"));

        for (int i = 0; i < turns; i++)
            host.Click("LevelsPrevPageBtn");
        Assert.Equal(x, game.Engine.Find("LevelsParent")!.Transform.LocalPosition.X);
        // Offset 0 is the first page and has no previous button. No row ends on the last page, so
        // the next button is expected each time.
        Assert.Equal((x != 0, true), (Shown("LevelsPrevPageBtn"), Shown("LevelsNextPageBtn")));
        host.Click("Level" + level);
        Assert.Equal(level, SceneHandover.CurrentLevel);
        Assert.True(Shown("UpgradePage"));
    }

    /// <summary>
    /// The rows fit a rank of 15 minus the saved level count, held between 0 and 14: 1 gives 14, 15
    /// gives 0, 16 would give -1 and stays at 0, and 0 would give 15 and stays at 14.
    /// </summary>
    [Theory]
    [InlineData(1, "14")]
    [InlineData(15, "0")]
    [InlineData(16, "0")]
    [InlineData(0, "14")]
    [InlineData(int.MinValue, "14")]
    [InlineData(int.MaxValue, "0")]
    public void The_lobby_ranks_the_player_from_14_with_one_level_open_to_0_with_all_won(int saved, string rank)
    {
        HeadlessHost host = MenuVisit.Returning(game, () => GameRun.Prefs.SetInt("LEVELSUNLOCK", saved));
        host.Click("MultiPlayerBtn");
        host.Click("SelectBusBtn");

        Assert.Equal(rank, Text("PlayerRank").Text);
        Assert.Equal(int.Parse(rank, CultureInfo.InvariantCulture), MultiPlayerPage.PlayerRankNo);
    }

    /// <summary>
    /// None of these strings is one of the two known states; "unlock" differs from "Unlock" only in
    /// case and still must not count as owned.
    /// </summary>
    [Theory]
    [InlineData("sold")]
    [InlineData("")]
    [InlineData("unlock")]
    public void A_bus_saved_neither_owned_nor_locked_shows_its_price_as_the_garage_charges_it(string saved)
    {
        HeadlessHost host = MenuVisit.Returning(game, () => GameRun.Prefs.SetString("Bike2", saved));
        host.Click("SinglePlayerBtn");
        host.Click("Level1");
        host.Click("GarageNextBtn");
        host.RunFor(0.55);

        Assert.True(Shown("PriceTag"));
        Assert.Equal("5000", UpgradePage.Obj!.PlayText!.Text);
        Assert.Equal("BUY", SelectCaption);
        // The purse gets exactly the price on show, so a balance of 0 after the click proves that
        // the garage charged that same amount, and the saved state turns to "Unlock".
        StoreManager.SET_COINS(5000);
        host.Click("SelectBusBtn");
        Assert.Equal((0, "Unlock"), (StoreManager.GET_COINS(), GameRun.Prefs.GetString("Bike2")));
    }

    [Fact]
    public void With_every_bus_owned_the_garage_shows_no_price_and_offers_each_to_drive()
    {
        HeadlessHost host = MenuVisit.Returning(game, () =>
        {
            // The keys come from the game's own list, so a bus added there is owned here too.
            foreach (string key in StoreManager.BikeUnlock)
                GameRun.Prefs.SetString(key, "Unlock");
        });
        StoreManager.SET_COINS(int.MaxValue);
        host.Click("SinglePlayerBtn");
        host.Click("Level1");
        for (int bus = 0; bus < UpgradePage.BusCount; bus++)
        {
            Assert.Equal(bus, UpgradePage.Obj!.CurrentIndex);
            Assert.False(Shown("PriceTag"));
            Assert.Equal("DRIVE", SelectCaption);
            // The last bus is checked without another turn, so the next button is clicked BusCount
            // - 1 times.
            if (bus < UpgradePage.BusCount - 1)
            {
                host.Click("GarageNextBtn");
                host.RunFor(0.55);
            }
        }
        Assert.Equal(UpgradePage.BusCount, UpgradePage.Obj!.UnlockCount);
        // An unchanged balance shows that looking through owned buses costs nothing.
        Assert.Equal(int.MaxValue, StoreManager.GET_COINS());
    }

    [Fact]
    public void A_stake_whose_prize_passes_the_int_range_shows_the_largest_prize_there_is_and_a_win_fills_the_purse()
    {
        HeadlessHost host = MenuVisit.Returning(game);
        StoreManager.SET_COINS(int.MaxValue);
        host.Click("StakeRaceBtn");
        // The amount has to be in place before GoldBtn is clicked, as that click takes it up as
        // the stake. It still fits an int, while the prize built from it does not and is shown as
        // 2147483647.
        game.Engine.Find("SelectMultiLevel")!.GetComponent<SelectMultiLevel>()!.GoldAmount = 2_000_000_000;
        host.Click("GoldBtn");
        host.Click("SelectBusBtn");

        Assert.Equal(("2000000000", "2147483647"), (Text("PlayerAmount").Text, Text("TotalBetAmount").Text));
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Theme_1", 5));
        host.RunFor(5.2);
        RaceStart.IntoFinish(host, IngameManager.Obj!._player!);

        // The reward text names the stake's 2000000000, not the capped prize, and the balance ends
        // at int.MaxValue instead of wrapping to a negative number.
        Assert.Equal("Rewarded 2000000000 Coins", Text("RewardedCoinsText").Text);
        Assert.Equal(int.MaxValue, StoreManager.GET_COINS());
    }

    /// <summary>An upper bound on the advance of a digit of the bundled font, in ems (its digits measure 0.53).</summary>
    private const float DigitAdvanceEm = 0.56f;

    [Fact]
    public void The_coin_bar_holds_the_ten_digits_of_a_full_purse_between_its_coin_and_its_store_button()
    {
        HeadlessHost host = MenuVisit.Returning(game);
        StoreManager.SET_COINS(int.MaxValue);
        // The coins were set behind the page's back, so a frame is run before the label is read.
        host.Step();
        Transform bar = game.Engine.Find("CoinBar")!.Transform;
        RectF Rect(string name) => UiTree.RectOf(bar.Find(name)!.GameObject, game.Engine.Ui.WindowSize)!.Value;
        Label coins = bar.Find("CoinsText")!.GameObject.GetComponent<Label>()!;
        Assert.Equal("2147483647", coins.Text);
        // At the reference size one canvas unit is one window unit, which lets the font size be
        // added to window rectangles below without scaling.
        Assert.Equal(new System.Numerics.Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), game.Engine.Ui.WindowSize);

        (RectF text, RectF coin, RectF add) = (Rect("CoinsText"), Rect("CoinIcon"), Rect("AddCoinsBtn"));
        Assert.True(text.X >= coin.X + coin.Width, "the balance starts under the coin");
        // Ten digits at 0.56 em take 5.6 times the font size; at a size of 40 that would be 224
        // units from the text's left edge. The text's own rectangle does not tell how far its
        // digits reach.
        float end = text.X + coins.Text.Length * DigitAdvanceEm * coins.FontSize;
        Assert.True(end <= add.X, $"a full purse runs under the store button: digits to {end}, button from {add.X}");
    }

    public void Dispose() => game.Dispose();
}
