/*
 * Launches the game several times on one `GameRunner`, whose saved settings carry over, to follow
 * the full-screen choice from one launch to the next. Key presses go in as scripts through
 * `Press`, and the result is read from the window and the saved settings.
 */
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Desktop;

/// <summary>Full screen: switched on once, a second into an installation's first launch; after that the player's F11 or Alt+Enter, remembered.</summary>
public sealed class FullScreenTests : IDisposable
{
    private readonly GameRunner game = new();

    private GameWindow Window => game.Engine.Window;

    private void Press(HeadlessHost host, string script)
    {
        // Script times count from 0, so each is moved on by the host's present time; 0.2 s is then
        // enough to play the scripts used here.
        foreach (ScriptAction action in ScriptedInput.Parse(script))
            host.Input.Add(action with { At = host.Time + action.At });
        host.RunFor(0.2);
    }

    [Fact]
    public void The_first_launch_leaves_full_screen_and_returns_to_it_a_second_later_and_later_launches_keep_the_players_choice()
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost);
        Assert.False(Window.FullScreen);
        host.RunFor(0.9);
        Assert.False(Window.FullScreen);
        // The two runs add up to 1.1 s, just past the one-second switch.
        host.RunFor(0.2);
        Assert.True(Window.FullScreen);
        Assert.Equal(1, game.Engine.Settings.GetInt(SavedKeys.EnableFullScreen));

        host = game.Launch(configHost: DeploymentSettings.NoHost);
        Assert.True(Window.FullScreen);
        Press(host, "0 press f11");
        Assert.False(Window.FullScreen);

        host = game.Launch(configHost: DeploymentSettings.NoHost);
        // Two seconds pass so that a repeat of the first launch's switch would show.
        host.RunFor(2);
        Assert.False(Window.FullScreen);
        // Alt is down from 0 to 0.1 s, so Enter at 0.05 s falls inside the hold.
        Press(host, "0 hold LeftAlt 0.1\n0.05 press Enter");
        Assert.True(Window.FullScreen);
        Assert.Equal(1, game.Engine.Settings.GetInt(SavedKeys.EnableFullScreen));
    }

    [Fact]
    public void A_race_started_from_the_command_line_has_the_toggle_too()
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, 2);
        // The test compares with the state it finds, so it holds whichever way the race starts.
        bool before = Window.FullScreen;
        Press(host, "0 press F11");
        Assert.Equal(!before, Window.FullScreen);
        Assert.Equal(!before ? SavedKeys.True : SavedKeys.False, game.Engine.Settings.GetString(SavedKeys.WindowFullScreen));
    }

    public void Dispose() => game.Dispose();
}
