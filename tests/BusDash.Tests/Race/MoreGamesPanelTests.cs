/*
 * Wins races and checks which tile the LCMoreGames panel shows, and that the turn outlasts retries
 * and restarts. FirstRun launches once to store the flags for a player who is past the first
 * start, then calls Run, which launches again and stops in the menu. From there WinARace reaches
 * the level-complete page and ShownEntry reads the one active tile. The turn lives in the saved
 * LastShownMGIndex, which holds the entry shown last; the launches of a test therefore share one
 * GameRunner.
 */
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Kit;
using BusDash.Race;
using BusDash.Race.Pages;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>The more-games panel of the level-complete page: one entry a time, in turn across openings and runs.</summary>
[LongRunning]
public sealed class MoreGamesPanelTests : IDisposable
{
    private readonly GameRunner game = new(embeddedService: true);
    /// <summary>
    /// Kept in a field because the store test reads the addresses the game asked it to open.
    /// </summary>
    private readonly FixedPlatform platform = new(NetworkReachability.ViaLocalAreaNetwork);

    /// <summary>
    /// Looked up at each use, so after a retry or a new launch the tests see the current panel and
    /// not one from an earlier race.
    /// </summary>
    private static LCMoreGames Panel => LCMoreGames.instance!;

    /// <summary>A run with the embedded configuration (four more-games entries), its pictures arrived, in the menu with its advert closed.</summary>
    private HeadlessHost Run(string? configHost = null)
    {
        HeadlessHost host = game.Launch(platform, configHost);
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Menu", 9));
        MenuVisit.AnswerSignIn(game, host);
        // Without an explicit config host, the run waits for the four entries and their pictures
        // and then closes the advert; with NoHost none of these waits apply.
        if (configHost is null)
        {
            // The list pattern demands exactly four entries, and a null among them means a picture
            // that is still on its way.
            Assert.True(host.RunUntil(() => AdManager.instance!.MgImgList is [_, _, _, _] && AdManager.instance.MgImgList.TrueForAll(p => p is not null), 5));
            host.RunFor(4.5);
            MenuVisit.CloseMenuAdvert(game, host);
        }
        return host;
    }

    /// <summary>A single-player race of level 1 from the menu (or, with <paramref name="retried"/>, the race after that one), won; the level-complete page is up.</summary>
    private void WinARace(HeadlessHost host, IngameManager? retried = null)
    {
        // Remembers the manager of the race before. A retry loads the same scene, so without this
        // comparison the wait below would be satisfied at once by the race already finished.
        IngameManager? before = retried ?? IngameManager.Obj;
        // On a retry the caller has already pressed the button, so loading the scene here would
        // start yet another race.
        if (retried is null)
        {
            SceneHandover.CurrentLevel = 1;
            SceneHandover.isSinglePlayer = true;
            game.Engine.Scenes.LoadScene(GameScenes.Game);
        }
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == GameScenes.Game && IngameManager.Obj is { _player: not null } race && race != before, 5));
        host.RunFor(4.2);
        RaceStart.IntoFinish(host, IngameManager.Obj!._player!);
        Assert.True(LevelCompletePage.Obj!.IsOpen);
    }

    private int ShownEntry()
    {
        Assert.True(Panel.GameObject.ActiveInHierarchy);
        // Assert.Single fails for no active tile as well as for two, and otherwise hands back the
        // index of the active one.
        int[] shown = Enumerable.Range(0, Panel.MGList.Count).Where(i => Panel.MGList[i].ActiveSelf).ToArray();
        return Assert.Single(shown);
    }

    private HeadlessHost FirstRun()
    {
        // The preferences can be written once a game is running, so a short launch without a
        // config host comes first; the launch inside Run then starts with both flags set.
        game.Launch(configHost: DeploymentSettings.NoHost).RunFor(0.1);
        GameRun.Prefs.SetString(SavedKeys.IsFirstTime, SavedKeys.True);
        GameRun.Prefs.SetString(SavedKeys.IsGotWelcomeGift, SavedKeys.True);
        return Run();
    }

    [Fact]
    public void Each_level_complete_shows_the_next_entry_in_turn_across_retries_and_runs_and_wraps_after_the_last()
    {
        HeadlessHost host = FirstRun();
        WinARace(host);
        Assert.Equal(4, Panel.MgListCount);
        Assert.Equal(0, ShownEntry());
        // The stored index is the entry now on show, not the next one. The default of -1 tells a
        // missing key from a stored 0.
        Assert.Equal(0, GameRun.Prefs.GetInt(SavedKeys.LastShownMGIndex, -1));

        Assert.True(host.RunUntil(() => AdvertPage.instance!.IsShowing, 2));
        host.RunFor(3.2);
        host.Click("AdvertCloseBtn");
        // Taken before the click, because WinARace needs the old manager to recognise the new
        // race.
        IngameManager first = IngameManager.Obj!;
        host.Click("RetryBtn");
        WinARace(host, retried: first);
        Assert.Equal(1, ShownEntry());

        host = Run();
        WinARace(host);
        Assert.Equal(2, ShownEntry());
        host = Run();
        WinARace(host);
        Assert.Equal(3, ShownEntry());
        host = Run();
        WinARace(host);
        // Entries 0 to 3 have had their turn over the first four wins, so the fifth starts again
        // at the first.
        Assert.Equal(0, ShownEntry());
        Assert.Equal(0, GameRun.Prefs.GetInt(SavedKeys.LastShownMGIndex, -1));
    }

    /// <summary>The stored index decides the next entry; one past the last entry, or any index out of range (an edited file), starts again at 0.</summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    [InlineData(-9, 0)]
    [InlineData(99, 0)]
    public void The_next_entry_follows_the_stored_index(int stored, int next)
    {
        HeadlessHost host = FirstRun();
        // Written after the launch and before the win, so the test also shows that the index is
        // read when the panel opens and not at the start of the run.
        GameRun.Prefs.SetInt(SavedKeys.LastShownMGIndex, stored);
        WinARace(host);
        Assert.Equal(next, ShownEntry());
        Assert.Equal(next, GameRun.Prefs.GetInt(SavedKeys.LastShownMGIndex, -1));
    }

    [Fact]
    public void The_shown_entry_opens_its_store_page_and_a_missing_picture_leaves_a_drawn_tile_named_after_the_game()
    {
        HeadlessHost host = FirstRun();
        AdManager.instance!.MgImgList[1] = Picture.Missing;
        // With 0 stored, the next turn falls on entry 1, the one whose picture has just been taken
        // away.
        GameRun.Prefs.SetInt(SavedKeys.LastShownMGIndex, 0);
        WinARace(host);
        MoreGamesTile tile = Panel.MGList[1].GetComponent<MoreGamesTile>()!;
        Assert.True(tile.StandIn!.ActiveSelf);
        Assert.Equal("TRUCKHOP", tile.StandInName!.Text);
        Assert.False(Panel.MGList[0].GetComponent<MoreGamesTile>()!.StandIn!.ActiveSelf);

        host.RunFor(0.5);
        host.Click("MGBtn1");
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.busdash.truckhop"], platform.Opened);

        host.Click("NextBtn");
        Assert.False(Panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_more_games_list_the_panel_stays_away_and_the_turn_is_not_used_up()
    {
        // Sets the same flags as FirstRun, which can't be used here because it ends in a run with
        // the embedded configuration and its four entries.
        game.Launch(configHost: DeploymentSettings.NoHost).RunFor(0.1);
        GameRun.Prefs.SetString(SavedKeys.IsFirstTime, SavedKeys.True);
        GameRun.Prefs.SetString(SavedKeys.IsGotWelcomeGift, SavedKeys.True);
        HeadlessHost host = Run(DeploymentSettings.NoHost);
        WinARace(host);
        Assert.Empty(AdManager.instance!.MgImgList);
        Assert.False(Panel.GameObject.ActiveSelf);
        Assert.False(GameRun.Prefs.HasKey(SavedKeys.LastShownMGIndex));
    }

    public void Dispose() => game.Dispose();
}
