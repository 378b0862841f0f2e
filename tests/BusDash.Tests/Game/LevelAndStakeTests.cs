/*
 * Checks which levels the selection page offers for a given saved progress, where a click on them
 * leads, and how stakes and free coins treat the balance. Tests that need progress save
 * LEVELSUNLOCK in the callback of MenuVisit.Returning, so that it is there when the menu is built.
 * The choices are then read back from SceneHandover, which carries the level, the mode and the bet
 * on to the next page or scene.
 */
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.UI;
using BusDash.Frontend.Pages;
using BusDash.Kit;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

public sealed class LevelAndStakeTests : IDisposable
{
    private readonly GameRunner game = new();

    private GameObject Level(int n) => game.Engine.Find("Level" + n)!;

    /// <summary>
    /// Reads the marker's own switch, not whether its parents are shown.
    /// </summary>
    private static bool Marker(GameObject level, string name) => level.Transform.Find(name)!.GameObject.ActiveSelf;

    private float ListX => game.Engine.Find("LevelsParent")!.Transform.LocalPosition.X;

    /// <summary>
    /// The list opens at the page holding the newest open level, five levels to a page: progress 7
    /// gives (7 - 1) / 5 = 1, the second page at -1212. Progress 16 lies beyond the last of the 15
    /// levels, and the list starts again at the first page.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(5, 0f)]
    [InlineData(7, -1212f)]
    [InlineData(10, -1212f)]
    [InlineData(11, -2400f)]
    [InlineData(15, -2400f)]
    [InlineData(16, 0f)]
    public void Single_player_levels_open_up_to_the_saved_progress_and_the_list_shows_its_page(int unlocked, float x)
    {
        HeadlessHost host = MenuVisit.Returning(game, () => GameRun.Prefs.SetInt("LEVELSUNLOCK", unlocked));
        host.Click("SinglePlayerBtn");

        Assert.Equal(x, ListX);
        for (int n = 1; n <= 15; n++)
        {
            GameObject level = Level(n);
            Assert.Equal("LEVEL  " + n, level.Transform.Find("Text")!.GameObject.GetComponent<Label>()!.Text);
            Assert.True(Marker(level, "Level_Unlock"));
            // With progress 7, levels 8 to 15 carry a lock; with 16, none does. The unlock marker
            // is on for locked levels too in single player, unlike in multiplayer.
            Assert.Equal(n > unlocked, Marker(level, "Level_Lock"));
        }
    }

    [Fact]
    public void In_multiplayer_a_locked_level_shows_only_its_lock()
    {
        HeadlessHost host = MenuVisit.Returning(game);
        host.Click("StakeRaceBtn");
        Assert.False(SceneHandover.isSinglePlayer);
        // Calls the page's opening directly, because the stake button leads to the stake choice
        // first.
        MenuManager.Obj!.Levelselection();
        host.Step();

        Assert.True(Marker(Level(1), "Level_Unlock"));
        Assert.False(Marker(Level(1), "Level_Lock"));
        // Range takes a start and a count, so this covers levels 2 to 15.
        Assert.All(Enumerable.Range(2, 14), n => Assert.Equal((false, true), (Marker(Level(n), "Level_Unlock"), Marker(Level(n), "Level_Lock"))));
    }

    [Fact]
    public void An_open_level_leads_to_the_garage_and_a_locked_one_does_nothing()
    {
        HeadlessHost host = MenuVisit.Returning(game, () => GameRun.Prefs.SetInt("LEVELSUNLOCK", 3));
        host.Click("SinglePlayerBtn");
        int before = SceneHandover.CurrentLevel;

        // Level 4 is one past the saved progress, the nearest level that must still refuse.
        host.Click("Level4");
        Assert.Equal(before, SceneHandover.CurrentLevel);
        Assert.True(MenuVisit.IsShown(game, "LevelSelectionPage"));

        host.Click("Level3");
        Assert.Equal(3, SceneHandover.CurrentLevel);
        Assert.True(MenuVisit.IsShown(game, "UpgradePage"));
        Assert.False(MenuVisit.IsShown(game, "LevelSelectionPage"));
    }

    [Fact]
    public void A_level_outside_the_list_window_cannot_be_clicked_even_where_a_wide_window_shows_it()
    {
        HeadlessHost host = MenuVisit.Returning(game, () => GameRun.Prefs.SetInt("LEVELSUNLOCK", 15));
        // At progress 15 the list shows levels 11 to 15. The wide window also takes in the place
        // of level 10, so only the list's own viewport can keep it from being clicked.
        game.Engine.Ui.WindowSize = new System.Numerics.Vector2(2400, 720);
        host.Click("SinglePlayerBtn");
        Assert.NotNull(UiTree.RectOf(Level(10), game.Engine.Ui.WindowSize));

        host.Click("Level10");
        Assert.True(MenuVisit.IsShown(game, "LevelSelectionPage"));
        host.Click("Level11");
        Assert.Equal(11, SceneHandover.CurrentLevel);
    }

    /// <summary>
    /// The fee is 2500: the exact amount pays and leaves 0, while one coin less leaves the balance,
    /// the page and the bet of 500 as they are.
    /// </summary>
    [Theory]
    [InlineData(2500, 0, true)]
    [InlineData(2499, 2499, false)]
    public void A_gold_stake_is_paid_only_with_the_whole_fee(int balance, int left, bool paid)
    {
        HeadlessHost host = MenuVisit.Returning(game);
        StoreManager.SET_COINS(balance);
        host.Click("StakeRaceBtn");
        host.Click("GoldBtn");

        Assert.Equal(left, StoreManager.GET_COINS());
        Assert.Equal(paid, MenuVisit.IsShown(game, "UpgradePage"));
        Assert.Equal(!paid, MenuVisit.IsShown(game, "SelectMultiLevel"));
        Assert.Equal(paid ? 2500 : 500, SceneHandover.BetAmount);
    }

    [Fact]
    public void The_free_coins_button_asks_for_a_video_and_grants_nothing_when_none_is_ready()
    {
        // Zero fill leaves no ad source with a video; it must be written before the launch that
        // reads it.
        game.WriteDeployment("ads-admob-fill = 0\nads-ironsource-fill = 0\nads-vendor-fill = 0\n");
        HeadlessHost host = MenuVisit.Returning(game);
        int before = StoreManager.GET_COINS();
        host.Click("StakeRaceBtn");
        host.Click("WatchVideoBtn");
        host.Step(2);

        Assert.Equal(before, StoreManager.GET_COINS());
        Assert.Equal("Video not ready to display", Framework.Toast.instance!.Current);
        // No reward handler may stay behind, or a later video could pay out for this request.
        Assert.Null(Framework.AdManager.instance!.RewardSuccessEvent);
    }

    public void Dispose() => game.Dispose();
}
