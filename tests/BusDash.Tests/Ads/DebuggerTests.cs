/*
 * Checks the ad debugger in its three forms: the panel toggled by F9, the text from AdDebugReport,
 * and the --ad-debug option, which acts differently with and without a window. The tests launch
 * the game headless, drive it by keys, clicks or a script, and let time run before reading labels
 * or state, because loads, scripted input and label refreshes happen only as the game steps. The
 * window test builds its own host on a FixedPlatform; the others launch through the shared
 * GameRunner.
 */
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.State;
using BusDash.Tests.Support;
using static BusDash.Tests.Support.AdVisit;

namespace BusDash.Tests.Ads;

/// <summary>The mediation debugger: F9 in the game, settings changed from it, and the text a headless run prints.</summary>
public sealed class DebuggerTests : IDisposable
{
    private readonly GameRunner game = new();

    [Fact]
    public void F9_opens_the_debugger_whose_buttons_change_a_networks_settings_at_run_time()
    {
        // All networks start at fill 1 except IronSource at 0, so each button below has room to
        // move its value.
        HeadlessHost host = Menu(game, Networks(fill: 1) + "ads-ironsource-fill = 0\n");
        Assert.False(MenuVisit.IsShown(game, "AdDebugPanel"));
        host.PressKey(Key.F9);
        Assert.True(MenuVisit.IsShown(game, "AdDebugPanel"));

        // In the button names the first number picks the network, 0 for AdMob and 1 for
        // IronSource, and the second the setting, here the fill. A click moves it by 0.1:
        // IronSource goes from 0 to 0.2, AdMob from 1 to 0.9.
        host.Click("AdDebugMore1_0");
        host.Click("AdDebugMore1_0");
        host.Click("AdDebugLess0_0");
        Assert.Equal(0.2, Controller.Networks!.IronSource.Settings.FillRate, 6);
        Assert.Equal(0.9, Controller.Networks.Admob.Settings.FillRate, 6);
        // The setting changes at once, but its label is rewritten only on the panel's refresh, so
        // one interval must pass.
        host.RunFor(AdDebugPage.RefreshSeconds);
        Assert.Equal("fill 0.20", game.Engine.Find("AdDebugSetting1_0")!.GetComponent<Label>()!.Text);

        host.PressKey(Key.F9);
        Assert.False(MenuVisit.IsShown(game, "AdDebugPanel"));
    }

    [Fact]
    public void The_report_names_each_networks_state_the_rotations_the_gap_the_pending_video_and_the_events()
    {
        HeadlessHost host = Menu(game);
        // Gives the networks time to initialise and load; without a loaded video the request below
        // would have nothing to show.
        host.RunFor(1);
        Manager.ShowRewardVideoWithCallback(_ => { });
        // The report is taken while the video is still on screen: the waiting callback and
        // IronSource's "showing" hold only until it closes.
        host.Step(2);

        string report = AdDebugReport.Describe(game.Engine);

        Assert.Contains("AdMob: initialised, loading 0, ready", report, StringComparison.Ordinal);
        Assert.Contains("IronSource: initialised, loading 0, not ready, showing", report, StringComparison.Ordinal);
        Assert.Contains("video rotation: [1, 2, 3] at position 1 (AdMob)", report, StringComparison.Ordinal);
        Assert.Contains("interstitial gap: 0.0 s left of 90 s", report, StringComparison.Ordinal);
        Assert.Contains("pending callback: a page waits", report, StringComparison.Ordinal);
        Assert.Contains("video showing: yes", report, StringComparison.Ordinal);
        Assert.Contains("------ Admob rewarded video loaded", report, StringComparison.Ordinal);
    }

    /// <summary>Headless, the debugger is not put over the pages: a script's claim of the welcome gift at 0.5 s is heard, and the debugger is printed at the end.</summary>
    [Fact]
    public void Headless_the_ad_debug_option_leaves_the_pages_to_the_script_and_prints_the_debugger_at_the_end()
    {
        var start = new BusDashGame();
        // Null from Apply means the option was accepted; its effect is the AdDebug flag checked
        // next.
        Assert.Null(start.Options.Single(o => o.Name == "--ad-debug").Apply(null));
        Assert.True(start.AdDebug);
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, start: start);
        foreach (ScriptAction action in ScriptedInput.Parse("0.5 click ClaimBtn\n"))
            host.Input.Add(action);
        // Runs past the scripted click at 0.5 s, so the gift is claimed before the checks.
        host.RunFor(1);

        Assert.False(MenuVisit.IsShown(game, "AdDebugPanel"));
        Assert.False(MenuVisit.IsShown(game, "WelcomeGiftPage"));
        // The balance equals the gift exactly, so the click reached the page and was paid once.
        Assert.Equal(AdSetup.WelcomeGiftReward, StoreManager.GET_COINS());
        Assert.StartsWith("MEDIATION DEBUGGER", ((IGame)start).EndOfRunReport(game.Engine), StringComparison.Ordinal);
        // Same engine, but a game started without the option: the flag on the game object decides
        // whether there is a report.
        Assert.Null(((IGame)new BusDashGame()).EndOfRunReport(game.Engine));
    }

    [Fact]
    public void In_a_window_the_ad_debug_option_opens_the_debugger_at_start()
    {
        // Declared before the host and so disposed after it: the game has closed by the time its
        // data folder goes.
        using var data = new TempDir();
        var window = new LaunchOptions { DataDir = data.Path, Seed = 1, ConfigHost = DeploymentSettings.NoHost, Services = DeploymentSettings.NoHost, NotificationBus = "" };
        using var host = new HeadlessHost(new BusDashGame { AdDebug = true }, window, platform: new FixedPlatform());
        host.RunFor(1);
        Assert.NotNull(host.Engine.Find("AdDebugPanel"));
    }

    public void Dispose() => game.Dispose();
}
