/*
 * Checks that the full-screen switch, the frame rate and the windowed size reach the GameWindow,
 * are saved as text in the preferences and are taken up by the next launch. The tests click
 * through the settings page or report sizes as the host would, then launch the same GameRunner
 * again and read the new window. For values that cannot be used, a first launch gives the
 * preferences to write into, a second reads them, and the log must tell of the refusal.
 */
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Engine.UI;
using BusDash.Kit;
using BusDash.Kit.Motion;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>The window's settings: full screen from the settings page as by F11, the size it was left at and the frame rate, all kept for the next launch.</summary>
public sealed class WindowSettingsTests : IDisposable
{
    private readonly GameRunner game = new();

    /// <summary>
    /// Goes through the engine each time, so after a relaunch the checks see the new window and not
    /// the old one.
    /// </summary>
    private GameWindow Window => game.Engine.Window;

    private string Text(string name) => game.Engine.Find(name)!.GetComponent<Label>()!.Text;

    private HeadlessHost Settings()
    {
        HeadlessHost host = MenuVisit.Returning(game);
        host.Click("SettingsBtn");
        // Waits out the page's slide, so that the buttons stand in place when a test clicks them.
        host.RunFor(PageMotion.SlideSeconds);
        return host;
    }

    [Fact]
    public void The_full_screen_switch_follows_f11_and_is_kept()
    {
        HeadlessHost host = Settings();
        // The starting state is read and not assumed; what follows is checked against it or its
        // opposite.
        bool before = Window.FullScreen;
        Assert.Equal(before ? "FULL SCREEN: ON" : "FULL SCREEN: OFF", Text("FullScreenText"));

        host.Click("FullScreenBtn");
        Assert.Equal(!before, Window.FullScreen);
        Assert.Equal(!before ? SavedKeys.True : SavedKeys.False, GameRun.Prefs.GetString(SavedKeys.WindowFullScreen));
        // F11 undoes the click, and the label must follow although the page's own button was not
        // used.
        host.PressKey(Key.F11);
        Assert.Equal(before ? "FULL SCREEN: ON" : "FULL SCREEN: OFF", Text("FullScreenText"));

        // Leaves the window in the state opposite to the first, so the relaunch cannot pass by
        // falling back to where it began.
        host.Click("FullScreenBtn");
        game.Launch(configHost: DeploymentSettings.NoHost);
        Assert.Equal(!before, Window.FullScreen);
    }

    [Fact]
    public void The_frame_rate_steps_through_its_choices_and_the_next_launch_keeps_it()
    {
        HeadlessHost host = Settings();
        Assert.Equal(FrameRate.Display, Window.FrameRate);
        Assert.Equal("FRAME RATE: DISPLAY", Text("FrameRateText"));
        var seen = new List<string>();
        // One click for each choice goes once round the list: from DISPLAY to 30 FPS, up to
        // UNLIMITED and back to DISPLAY.
        for (int i = 0; i < FrameRate.Choices.Count; i++)
        {
            host.Click("FrameRateBtn");
            seen.Add(Text("FrameRateText"));
        }
        Assert.Equal(["FRAME RATE: 30 FPS", "FRAME RATE: 60 FPS", "FRAME RATE: 120 FPS", "FRAME RATE: 144 FPS", "FRAME RATE: UNLIMITED", "FRAME RATE: DISPLAY"], seen);
        // Two clicks on from DISPLAY pass 30 and stop at 60.
        host.Click("FrameRateBtn");
        host.Click("FrameRateBtn");
        Assert.Equal("60", GameRun.Prefs.GetString(SavedKeys.FrameRate));

        game.Launch(configHost: DeploymentSettings.NoHost);
        Assert.Equal(60, Window.FrameRate.PerSecond);
    }

    [Fact]
    public void The_windowed_size_is_saved_once_it_has_stood_and_asked_for_at_the_next_launch()
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost);
        // With no size saved, the game asks for none.
        Assert.Null(Window.SizeWanted);
        // The host reports the size at every frame; a drag of the window's edge changes it from frame to frame.
        for (int width = 1000; width < 1100; width += 10)
        {
            // Ten frames with widths from 1000 to 1090, a new one each time, so the size never
            // stands still long enough to be saved.
            Window.ReportWindowedSize(width, 600);
            host.Step();
        }
        Assert.False(GameRun.Prefs.HasKey(SavedKeys.WindowSize));
        // Runs a little past the settling time, counted from the last change; only the final size,
        // 1090x600, is written.
        host.RunFor(WindowSizeMemory.SettleSeconds + 0.1);
        Assert.Equal("1090x600", GameRun.Prefs.GetString(SavedKeys.WindowSize));

        game.Launch(configHost: DeploymentSettings.NoHost);
        Assert.Equal((1090, 600), Window.SizeWanted);
    }

    /// <summary>Each row: a saved size, and the size the next launch asks for (null: the usual one, with a line in the log).</summary>
    [Theory]
    [InlineData("1600x900", 1600, 900)]
    [InlineData("16384x1", 16384, 1)]
    [InlineData("99999x99999", null, null)]
    [InlineData("0x720", null, null)]
    [InlineData("-1280x720", null, null)]
    [InlineData("1280 x 720", null, null)]
    [InlineData("1280x720x3", null, null)]
    [InlineData("big", null, null)]
    public void A_saved_size_that_is_no_size_leaves_the_window_its_usual_one_with_a_line_in_the_log(string saved, int? width, int? height)
    {
        game.Launch(configHost: DeploymentSettings.NoHost);
        GameRun.Prefs.SetString(SavedKeys.WindowSize, saved);

        game.Launch(configHost: DeploymentSettings.NoHost);

        // The pair is expected only when the row gives both numbers. 16384x1 is still taken, while
        // a zero, a negative number, spaces, a third number or plain text give null, as does
        // 99999x99999.
        Assert.Equal(width is int w && height is int h ? (w, h) : null, Window.SizeWanted);
        // Works both ways: a refused size must be logged, and a good one must not be.
        Assert.Equal(width is null, game.EndAndReadLog().Any(l => l.Contains($"saved WindowSize '{saved}' is no window size", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_saved_frame_rate_that_is_none_of_the_choices_follows_the_display_with_a_line_in_the_log()
    {
        game.Launch(configHost: DeploymentSettings.NoHost);
        // 75 is a readable number but not one of the choices, so being a number is not enough.
        GameRun.Prefs.SetString(SavedKeys.FrameRate, "75");

        game.Launch(configHost: DeploymentSettings.NoHost);

        // The refused rate falls back to the display's, the same as when nothing was ever saved.
        Assert.Equal(FrameRate.Display, Window.FrameRate);
        Assert.Contains(game.EndAndReadLog(), l => l.Contains("saved FrameRate '75' is none of the frame rates", StringComparison.Ordinal));
    }

    public void Dispose() => game.Dispose();
}
