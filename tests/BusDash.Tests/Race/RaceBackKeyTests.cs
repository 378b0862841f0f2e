/*
 * Presses Escape through the headless host and checks which page answers. A running race opens its
 * pause page, or its quit page in multiplayer, and a second press closes it; after a win the exit
 * popup takes the key. The first three tests start the race directly, while the last goes through
 * the menu so that ExitPopUp exists beside the race and both could claim the key.
 */
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Framework;
using BusDash.Kit;
using BusDash.Race;
using BusDash.Race.Pages;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>While a race runs, Escape is the race's (its pause or quit page); once the race has ended, it is the exit page's again.</summary>
public sealed class RaceBackKeyTests : IDisposable
{
    private readonly GameRunner game = new();

    [Fact]
    public void In_a_single_player_race_escape_opens_and_closes_the_pause_page()
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, 2);
        host.PressKey(Key.Escape);
        Assert.True(PausePage.Obj!.IsOpen);
        Assert.Equal(0, game.Engine.Clock.TimeScale);
        Assert.True(UIManager.Obj!.isGamePaused);

        host.PressKey(Key.Escape);
        Assert.False(PausePage.Obj.IsOpen);
        Assert.Equal(1, game.Engine.Clock.TimeScale);
        Assert.False(UIManager.Obj.isGamePaused);
    }

    [Fact]
    public void In_a_multiplayer_race_escape_opens_and_closes_the_quit_page()
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, 1, multiplayer: true);
        host.PressKey(Key.Escape);
        Assert.True(IngamQuitPage.Obj!.IsOpen);
        Assert.Equal(0, game.Engine.Clock.TimeScale);
        // A null Obj counts as not open, so this holds whether or not a pause page exists in a
        // multiplayer race.
        Assert.False(PausePage.Obj?.IsOpen ?? false);

        host.PressKey(Key.Escape);
        Assert.False(IngamQuitPage.Obj.IsOpen);
        Assert.Equal(1, game.Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_resume_page_keeps_the_race_paused_and_escape_does_not_open_the_pause_page_over_it()
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, 2);
        UIManager.Obj!.ShowResumePage();
        host.Step();
        host.PressKey(Key.Escape);
        Assert.False(PausePage.Obj?.IsOpen ?? false);
        Assert.True(ResumePage.Obj!.IsOpen);
    }

    [Fact]
    public void A_race_from_the_menu_keeps_escape_while_it_runs_and_gives_it_to_the_exit_page_once_won()
    {
        HeadlessHost host = MenuVisit.Returning(game);
        // The level and mode cross the scene load in static fields, so they have to be set before
        // LoadScene.
        SceneHandover.CurrentLevel = 1;
        SceneHandover.isSinglePlayer = true;
        game.Engine.Scenes.LoadScene(GameScenes.Game);
        // The active scene alone is not enough to wait for: the player's bus is needed below, and
        // IngameManager may not have it yet.
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == GameScenes.Game && IngameManager.Obj?._player is not null, 5));
        // Outlasts the shield offer that holds a single-player race at its start, so Escape meets
        // a race that is running.
        host.RunFor(4.2);

        host.PressKey(Key.Escape);
        Assert.True(PausePage.Obj!.IsOpen);
        Assert.False(ExitPopUp.instance!.isNativeExtiOpened);
        host.Click("ContinueBtn");
        Assert.False(PausePage.Obj.IsOpen);

        RaceStart.IntoFinish(host, IngameManager.Obj!._player!);
        Assert.True(UIManager.Obj!.IsLevelComplete);
        // The same key that paused the race above now goes to the exit popup, and the next press
        // closes it again. The pause page has to stay shut, or both would have answered.
        host.PressKey(Key.Escape);
        Assert.True(ExitPopUp.instance.isNativeExtiOpened);
        Assert.False(PausePage.Obj.IsOpen);
        host.PressKey(Key.Escape);
        Assert.False(ExitPopUp.instance.isNativeExtiOpened);
    }

    public void Dispose() => game.Dispose();
}
