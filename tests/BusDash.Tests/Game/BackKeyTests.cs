/*
 * Runs the whole game headless up to the menu and checks what Escape does there, and how the exit
 * and more-games pages open and close. Tests start from Menu, change the connection, a link or the
 * window focus, then press keys or click buttons by name. Results are read from three places that
 * must agree: the controller's flags, the pages themselves and the bridge calls in the game's log.
 * The fixed platform records opened links and sets the reachability the game sees. The page
 * singletons are there only after a launch, so Menu has to come first.
 */
using System.Numerics;
using BusDash.Engine.Bridge;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Framework;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>The back key (Escape) in the menu: the web exit page through the bridge, or the built-in exit page.</summary>
[LongRunning]
public sealed class BackKeyTests : IDisposable
{
    private readonly GameRunner game = new(embeddedService: true);
    private readonly FixedPlatform platform = new(NetworkReachability.ViaLocalAreaNetwork);

    private static WebViewController Web => WebViewController.instance!;

    private static ExitPopUp Exit => ExitPopUp.instance!;

    private static bool WebExitShown => WebExitPage.instance!.IsOpen;

    /// <summary>
    /// The log covers the whole run, so a count includes calls made while a test was being set up.
    /// Tests that need the effect of one press compare the counts before and after it.
    /// </summary>
    private int Calls(string method) => game.Log.Count(l => l.Contains($"web-view bridge: {method}(", StringComparison.Ordinal));

    /// <summary>A returning player in the menu with the embedded configuration (exit and more-games links), the menu advert closed.</summary>
    private HeadlessHost Menu(bool online = true)
    {
        MenuVisit.First(game);
        platform.InternetReachability = online ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;
        HeadlessHost host = game.Launch(platform);
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Menu", 9));
        MenuVisit.AnswerSignIn(game, host);
        // Online, the advert has to be closed before a test presses Escape, because an advert on
        // screen takes that key for itself. Offline neither the link nor the advert is waited for.
        if (online)
        {
            Assert.Equal("https://busdash.example.com/exit", AdManager.instance!.ExitLink);
            host.RunFor(4.5);
            MenuVisit.CloseMenuAdvert(game, host);
        }
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Expects the more-games link to be the only address opened so far, so it can be used once in
    /// a test and before anything else opens a link. Closing the settings returns the test to the
    /// bare menu.
    /// </summary>
    private void OpenMoreGames(HeadlessHost host)
    {
        host.Click("SettingsBtn");
        host.Click("MoreGamesBtn");
        Assert.True(Web.showWebView);
        Assert.Equal(["https://busdash.example.com/more-games"], platform.Opened);
        host.Click("SettingsCloseBtn");
    }

    /// <summary>Each branch of the back key, from the state named by <paramref name="before"/>, with the internet as <paramref name="onlineAtPress"/>.</summary>
    [Theory]
    [InlineData("nothing", true, "showExitView", false, true, false)]
    [InlineData("exit page", true, "hideWebView", false, false, false)]
    [InlineData("more games", true, "hideWebView", false, false, false)]
    [InlineData("more games", false, "hideWebView", false, false, false)]
    [InlineData("exit page", false, "hideWebView", false, false, false)]
    [InlineData("no exit link", true, null, false, false, true)]
    [InlineData("built-in page", true, null, false, false, false)]
    [InlineData("nothing", false, null, false, false, true)]
    [InlineData("built-in page", false, null, false, false, false)]
    public void The_back_key_takes_the_branch_its_state_calls_for(string before, bool onlineAtPress, string? bridgeCall, bool webView, bool exitView, bool builtInOpen)
    {
        HeadlessHost host = Menu();
        // The state "nothing" matches no case and leaves the menu as it is.
        switch (before)
        {
            case "exit page":
                host.PressKey(Key.Escape);
                Assert.True(WebExitShown);
                break;
            case "more games":
                OpenMoreGames(host);
                break;
            case "no exit link":
                AdManager.instance!.ExitLink = "";
                break;
            case "built-in page":
                // The built-in page is reached by going offline first. The connection is set again
                // below, so one row presses Escape online with that page still open and expects it
                // to close without any bridge call.
                platform.InternetReachability = NetworkReachability.NotReachable;
                host.PressKey(Key.Escape);
                Assert.True(Exit.isNativeExtiOpened);
                break;
        }
        platform.InternetReachability = onlineAtPress ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;
        // Counted only now, because reaching the "exit page" state has already made one
        // showExitView call.
        int[] callsBefore = [Calls("showExitView"), Calls("hideWebView")];

        host.PressKey(Key.Escape);

        // A null bridgeCall expects no new call of either kind; otherwise the named one must be
        // made once and the other not at all.
        Assert.Equal(bridgeCall == "showExitView" ? 1 : 0, Calls("showExitView") - callsBefore[0]);
        Assert.Equal(bridgeCall == "hideWebView" ? 1 : 0, Calls("hideWebView") - callsBefore[1]);
        Assert.Equal(webView, Web.showWebView);
        Assert.Equal(exitView, Web.showExitView);
        Assert.Equal(exitView, WebExitShown);
        Assert.Equal(builtInOpen, Exit.isNativeExtiOpened);
        Assert.Equal(builtInOpen, Exit.ExitInNoNet!.ActiveSelf);
    }

    /// <summary>With both pages counted as showing, the more-games page goes first, then the exit page, and only then does the exit page open again.</summary>
    [Fact]
    public void BackPressedAction_closes_the_more_games_page_before_the_exit_page()
    {
        HeadlessHost host = Menu();
        host.PressKey(Key.Escape);
        // Called directly while the exit page is open, which sets both flags together.
        Web.ShowMoreGames();
        Assert.True(Web.showWebView && Web.showExitView);
        string[] order = ["hideWebView", "hideWebView", "showExitView"];
        (bool WebView, bool ExitView)[] after = [(false, true), (false, false), (false, true)];
        // The first press clears only the more-games flag, the second clears the exit flag, and
        // the third finds neither set and opens the exit page again. The count is read anew for
        // each press because hideWebView is expected twice.
        for (int press = 0; press < order.Length; press++)
        {
            int calls = Calls(order[press]);
            host.PressKey(Key.Escape);
            Assert.Equal(calls + 1, Calls(order[press]));
            Assert.Equal(after[press], (Web.showWebView, Web.showExitView));
        }
        Assert.True(WebExitShown);
    }

    [Fact]
    public void Escape_that_closes_an_advert_is_the_adverts_and_opens_no_exit_page()
    {
        HeadlessHost host = Menu();
        host.PressKey(Key.F9);
        host.Click("AdDebugLoadBtn");
        host.RunFor(1);
        host.Click("AdDebugShowBtn");
        Assert.True(AdvertPage.instance!.IsShowing);
        // Runs just past the advert's close delay, so that Escape is expected to close it.
        host.RunFor(AdvertPage.CloseDelay + 0.1);
        host.PressKey(Key.Escape);
        Assert.False(AdvertPage.instance.IsShowing);
        Assert.False(Web.showExitView);
        Assert.False(WebExitShown);
        Assert.False(Exit.isNativeExtiOpened);
    }

    [Fact]
    public void Offline_the_built_in_page_slides_in_its_buttons_grow_one_after_the_other_and_yes_quits()
    {
        HeadlessHost host = Menu(online: false);
        host.PressKey(Key.Escape);
        Transform popUp = Exit.PopUp!.Transform;
        // The page starts more than 500 units up with its Yes button at scale 0. At 0.35 seconds
        // neither button has begun to grow; at 0.45 the page is in place and only Yes is growing;
        // at 1.45 both are at full size.
        Assert.True(popUp.LocalPosition.Y > 500);
        Assert.Equal(0, Exit.YesBtn!.Transform.LocalScale.X);

        host.RunFor(0.35);
        Assert.Equal(0, Exit.YesBtn.Transform.LocalScale.X);
        Assert.Equal(0, Exit.NoBtn!.Transform.LocalScale.X);
        host.RunFor(0.1);
        Assert.Equal(Vector3.Zero, popUp.LocalPosition);
        Assert.True(Exit.YesBtn.Transform.LocalScale.X > 0);
        Assert.Equal(0, Exit.NoBtn.Transform.LocalScale.X);
        host.RunFor(1);
        Assert.Equal(Vector3.One, Exit.YesBtn.Transform.LocalScale);
        Assert.Equal(Vector3.One, Exit.NoBtn.Transform.LocalScale);

        host.Click("ExitNoBtn");
        Assert.False(Exit.isNativeExtiOpened);
        Assert.False(game.Engine.QuitRequested);

        host.PressKey(Key.Escape);
        // Gives the reopened page time to slide in and its buttons time to grow before Yes is
        // clicked.
        host.RunFor(1.1);
        host.Click("ExitYesBtn");
        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void Stay_on_the_exit_page_closes_it_and_the_game_hears_it_closed()
    {
        HeadlessHost host = Menu();
        host.PressKey(Key.Escape);
        Assert.True(Web.showExitView);
        Assert.Equal(4, WebExitPage.instance!.Games.Count(t => t.GameObject.ActiveSelf));

        host.RunFor(0.5);
        host.Click("WebExitStayBtn");
        host.Step();
        Assert.False(WebExitShown);
        Assert.False(Web.showExitView);
        Assert.Contains("---------- vendorhideWebView exit", game.Log);

        // Shows that the closed state really reached the game: with showExitView still set, this
        // press would ask the bridge to hide the page instead of opening it.
        host.PressKey(Key.Escape);
        Assert.True(WebExitShown);
    }

    [Fact]
    public void A_game_picked_on_the_exit_page_opens_its_store_page_and_the_page_stays()
    {
        HeadlessHost host = Menu();
        host.PressKey(Key.Escape);
        host.RunFor(0.5);
        host.Click("WebExitGame1");
        host.Step();
        // The log line carries the bare package id, while the platform receives the full store
        // address with that id in it.
        Assert.Contains("---------- OpenLink=com.busdash.truckhop", game.Log);
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.busdash.truckhop"], platform.Opened);
        Assert.True(WebExitShown);
        Assert.False(game.Engine.QuitRequested);
    }

    [Fact]
    public void Quit_on_the_exit_page_ends_the_run_through_the_normal_shutdown_with_the_progress_kept()
    {
        HeadlessHost host = Menu();
        BusDash.State.StoreManager.ADDCOINS(321);
        long coins = BusDash.State.StoreManager.GET_COINS();
        host.PressKey(Key.Escape);
        host.RunFor(0.5);
        host.Click("WebExitQuitBtn");
        host.Step();
        Assert.Contains("----------ExitApp---", game.Log);
        Assert.True(game.Engine.QuitRequested);
        // Once quit has been requested the host no longer advances, so five more seconds of
        // running must leave its time unchanged.
        double stoppedAt = host.Time;
        host.RunFor(5);
        Assert.Equal(stoppedAt, host.Time);

        // The total is compared after a second launch, so the coins have to outlive the run in
        // which they were added.
        game.Launch(configHost: DeploymentSettings.NoHost).Step();
        Assert.Equal(coins, BusDash.State.StoreManager.GET_COINS());
    }

    [Fact]
    public void The_more_games_page_counts_as_closed_once_the_window_has_the_focus_back()
    {
        HeadlessHost host = Menu();
        OpenMoreGames(host);
        // Losing the focus alone leaves the page counted as showing, since the player is then in
        // the browser. Only the return of the focus clears it, and the next Escape opens the exit
        // page.
        game.Engine.Window.ReportFocus(false);
        host.Step(2);
        Assert.True(Web.showWebView);

        game.Engine.Window.ReportFocus(true);
        host.Step(2);
        Assert.False(Web.showWebView);
        Assert.Contains("---------- vendorhideWebView moregames", game.Log);
        host.PressKey(Key.Escape);
        Assert.True(WebExitShown);
    }

    /// <summary>Opens the more-games page from the settings page and closes the settings; returns when the page was opened.</summary>
    private double OpenMoreGamesAt(HeadlessHost host)
    {
        host.Click("SettingsBtn");
        host.Click("MoreGamesBtn");
        // Taken right after the click that opens the page and before the settings are closed, so
        // waits measured from it do not depend on how long the later click takes.
        double opened = host.Time;
        Assert.True(Web.showWebView);
        host.Click("SettingsCloseBtn");
        return opened;
    }

    /// <summary>A browser that never takes the focus leaves no page counted as showing after the wait; one that does keeps it counted until the focus is back. Either way the first Escape after it opens the exit page.</summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1.0, true)]
    [InlineData(2.9, true)]
    public void The_more_games_page_counts_as_closed_when_the_focus_does_not_go_within_the_wait(double? focusGoesAt, bool showingLater)
    {
        HeadlessHost host = Menu();
        double opened = OpenMoreGamesAt(host);
        if (focusGoesAt is double at)
        {
            // RunFor takes a duration, so the moment wanted is turned into the time still left
            // from now. The 2.9 row loses the focus just inside the three-second wait.
            host.RunFor(opened + at - host.Time);
            game.Engine.Window.ReportFocus(false);
        }
        // Ten seconds after opening is well past the wait: the page still counts as showing only
        // if the focus went in time.
        host.RunFor(opened + 10 - host.Time);
        Assert.Equal(showingLater, Web.showWebView);
        Assert.Equal(!showingLater, game.Log.Contains("web-view bridge: the browser did not take the focus; the more-games page counts as closed"));

        game.Engine.Window.ReportFocus(true);
        host.Step(2);
        Assert.False(Web.showWebView);
        host.PressKey(Key.Escape);
        Assert.True(WebExitShown);
        // No hideWebView call means that the Escape found no page to close and went straight to
        // opening the exit page.
        Assert.Equal(0, Calls("hideWebView"));
    }

    [Fact]
    public void The_wait_for_the_browser_is_three_seconds_on_the_real_clock_even_with_the_game_time_stopped()
    {
        HeadlessHost host = Menu();
        // With game time stopped, a wait counted in scaled time would never end. The two checks
        // fall at 2.9 and 3.1 seconds after opening, one on each side of the limit.
        game.Engine.Clock.TimeScale = 0;
        double opened = OpenMoreGamesAt(host);
        host.RunFor(opened + WebViewBridge.FocusWaitSeconds - 0.1 - host.Time);
        Assert.True(Web.showWebView);
        host.RunFor(0.2);
        Assert.False(Web.showWebView);
        Assert.Contains("---------- vendorhideWebView moregames", game.Log);
    }

    [Fact]
    public void A_more_games_link_the_policy_refuses_opens_nothing_and_leaves_no_page_counted_as_showing()
    {
        HeadlessHost host = Menu();
        // Replaced after the menu is up, so the configured link is no longer the one used. The
        // flag must stay clear as well, or the next Escape would be spent on closing a page that
        // never opened.
        AdManager.instance!.MgLink = "file:///etc/passwd";
        host.Click("SettingsBtn");
        host.Click("MoreGamesBtn");
        host.Step();
        Assert.Empty(platform.Opened);
        Assert.False(Web.showWebView);
    }

    public void Dispose() => game.Dispose();
}
