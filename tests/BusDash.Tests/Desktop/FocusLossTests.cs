/*
 * Reports focus changes to the engine's window by hand and looks at what the running game does a
 * few frames later. During a race the effect is read from the pages on show, the clock's time
 * scale and the race timer; in the menu it is read from the listener volume and from the pause
 * lines the ad network leaves in the log. Each test launches its own game through `GameRunner`,
 * and the host has to be stepped between a report and the checks that depend on frames.
 */
using BusDash.Engine.Ads;
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Race;
using BusDash.Tests.Support;

namespace BusDash.Tests.Desktop;

/// <summary>What the game does when the window loses the focus and gets it back.</summary>
public sealed class FocusLossTests : IDisposable
{
    private readonly GameRunner game = new();

    private bool Shown(string name) => game.Engine.Find(name) is not null;

    [Fact]
    public void A_single_player_race_opens_its_pause_page_and_stays_paused_until_the_player_continues()
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, 3);
        Assert.False(Shown("PausePage"));
        // The timer counts down, so an equal value later means the race stood still and a smaller
        // one means it runs again.
        float timer = UIManager.GameTimer;

        game.Engine.Window.ReportFocus(false);
        host.RunFor(1);
        Assert.True(Shown("PausePage"));
        Assert.True(UIManager.Obj!.isGamePaused);
        Assert.Equal(0, game.Engine.Clock.TimeScale);
        Assert.Equal(timer, UIManager.GameTimer);

        game.Engine.Window.ReportFocus(true);
        host.RunFor(1);
        // Getting the focus back must not resume the race by itself; the click on ContinueBtn does
        // that.
        Assert.True(Shown("PausePage"));
        host.Click("ContinueBtn");
        Assert.False(UIManager.Obj!.isGamePaused);
        host.RunFor(1);
        Assert.True(UIManager.GameTimer < timer);
    }

    [Fact]
    public void A_multiplayer_race_stands_still_on_its_quit_page_and_NO_drives_on()
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, 1, multiplayer: true);
        game.Engine.Window.ReportFocus(false);
        // Multiplayer has no pause page here: the quit page stops the clock instead, and its NoBtn
        // sets the time scale back to 1.
        host.Step(2);
        Assert.True(Shown("IngamQuitPage"));
        Assert.False(Shown("PausePage"));
        Assert.Equal(0, game.Engine.Clock.TimeScale);
        game.Engine.Window.ReportFocus(true);
        host.Click("NoBtn");
        Assert.False(Shown("IngamQuitPage"));
        Assert.Equal(1, game.Engine.Clock.TimeScale);
    }

    [Fact]
    public void A_race_still_on_its_shield_offer_is_paused_once_the_offer_ends()
    {
        // This brief launch comes first so that the race below is a later launch on the same
        // runner.
        game.Launch(configHost: DeploymentSettings.NoHost).RunFor(0.1);
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = 3, Bus = 0 });
        host.RunFor(1);
        Assert.True(Shown("ShieldPopup"));
        game.Engine.Window.ReportFocus(false);
        host.RunFor(1);
        // The offer is still up, so the pause page has to wait. The focus is not given back in
        // this test, and the page must open without a second report once the offer has gone.
        Assert.False(Shown("PausePage"));
        host.RunFor(5);
        Assert.False(Shown("ShieldPopup"));
        Assert.True(Shown("PausePage"));
        Assert.Equal(0, game.Engine.Clock.TimeScale);
    }

    [Fact]
    public void A_race_that_has_ended_is_left_alone()
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, 3);
        // The finish comes before the focus loss, so the level-complete page is already up and no
        // pause page may cover it.
        RaceStart.IntoFinish(host, IngameManager.Obj!._player!);
        Assert.True(Shown("LevelCompletePage"));
        game.Engine.Window.ReportFocus(false);
        host.Step(2);
        Assert.False(Shown("PausePage"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.35f)]
    [InlineData(0f)]
    public void The_menu_mutes_and_comes_back_at_exactly_the_volume_it_had(float volume)
    {
        HeadlessHost host = MenuVisit.Returning(game);
        game.Engine.Audio.ListenerVolume = volume;
        game.Engine.Window.ReportFocus(false);
        host.Step();
        Assert.Equal(0, game.Engine.Audio.ListenerVolume);
        // A second loss arrives while the volume is already 0. If it saved the volume again, 0
        // would replace the real value and the menu would stay silent after the focus returns.
        game.Engine.Window.ReportFocus(false);
        game.Engine.Window.ReportFocus(true);
        host.Step();
        Assert.Equal(volume, game.Engine.Audio.ListenerVolume);
        // A repeated gain has nothing to restore and must leave the volume as it is. The row with
        // 0 shows that a player's own silence is kept too.
        game.Engine.Window.ReportFocus(true);
        Assert.Equal(volume, game.Engine.Audio.ListenerVolume);
    }

    /// <summary>The second ad network hears the application pause as the focus goes and comes back; an advert on screen keeps it paused until the advert ends.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_second_ad_network_hears_the_application_pause_when_the_focus_goes_and_comes_back(bool advertOnScreen)
    {
        HeadlessHost host = AdVisit.Menu(game);
        if (advertOnScreen)
        {
            host.PressKey(Key.F9);
            host.Click("AdDebugLoadBtn");
            host.RunFor(1);
            host.Click("AdDebugShowBtn");
            Assert.NotNull(AdVisit.Showing);
        }
        IronSourceSdk network = AdVisit.Controller.Networks!.IronSource;
        Assert.Equal(advertOnScreen, network.ApplicationPaused);
        // The advert may already have logged a pause, so later pauses are counted from this
        // number.
        int pauses = PauseLines(true);

        game.Engine.Window.ReportFocus(false);
        Assert.True(network.ApplicationPaused);
        // With an advert up the network is paused already, so losing the focus adds no line;
        // without one it adds exactly one.
        Assert.Equal(advertOnScreen ? pauses : pauses + 1, PauseLines(true));

        game.Engine.Window.ReportFocus(true);
        host.Step();
        Assert.Equal(advertOnScreen, network.ApplicationPaused);
        // The advert still holds the pause when the focus returns, so the resume line is due only
        // after `AdVisit.Leave`.
        Assert.Equal(advertOnScreen ? 0 : 1, PauseLines(false));

        if (advertOnScreen)
        {
            AdVisit.Leave(host);
            Assert.False(network.ApplicationPaused);
            Assert.Equal(1, PauseLines(false));
        }
    }

    /// <summary>
    /// Joining a bool to a string gives "True" or "False", and the whole log line has to match.
    /// </summary>
    private int PauseLines(bool paused) => game.Log.Count(l => l == "----- OnApplicationPause " + paused);

    public void Dispose() => game.Dispose();
}
