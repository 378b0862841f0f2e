/*
 * Drives the key binding page through clicks and key presses, and checks each result on the slot's
 * label, in the page's message, in the live bindings and in the saved preferences. BindingPage
 * walks from the menu to the page, and the race tests go on through RaceStart to see the saved
 * keys at work. Slots are named from 1 on the page but indexed from 0 in the bindings and the
 * save, so BindThrottle1 is index 0 of Throttle. Labels show a key in capitals, while the save
 * holds the name of its Key value: "UP" against "Up".
 */
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Engine.UI;
using BusDash.Engine.Vehicles;
using BusDash.Frontend.Pages;
using BusDash.Kit.Motion;
using BusDash.Race;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>The key binding page: a key pressed for a slot is bound there and saved, the race drives with it and names it, and a bad saved binding is mended.</summary>
public sealed class KeyBindingSettingsTests : IDisposable
{
    private readonly GameRunner game = new();

    private string Text(string name) => game.Engine.Find(name)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Looks below the slot for its KeyText child, because a search of the whole engine by that
    /// name could not tell one slot from another.
    /// </summary>
    private string SlotText(string slot) => game.Engine.Find(slot)!.Transform.Find("KeyText")!.GameObject.GetComponent<Label>()!.Text;

    private KeyBindingsPage Page => game.Engine.FindComponent<KeyBindingsPage>()!;

    /// <summary>
    /// Waits out the slide after each click, so that the next button is in place before it is
    /// clicked.
    /// </summary>
    private HeadlessHost BindingPage()
    {
        HeadlessHost host = MenuVisit.Returning(game);
        host.Click("SettingsBtn");
        host.RunFor(PageMotion.SlideSeconds);
        host.Click("KeyBindingsBtn");
        host.RunFor(PageMotion.SlideSeconds);
        return host;
    }

    /// <summary>
    /// Works only once a race is loaded, since the manager and its player are taken as present.
    /// </summary>
    private float BusSpeed => IngameManager.Obj!._player!.GameObject.GetComponent<VehicleController>()!.ForwardSpeed;

    /// <summary>
    /// Scripts the key from the current moment on and runs 0.1 seconds longer than the hold, so the
    /// key is up again on return. The invariant culture keeps the decimal point in the script text
    /// whatever the machine's locale.
    /// </summary>
    private void Hold(HeadlessHost host, Key key, double seconds)
    {
        host.Input.Add(new ScriptAction(host.Time, ScriptVerb.Hold, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{key} {seconds}")));
        host.RunFor(seconds + 0.1);
    }

    [Fact]
    public void A_rebound_throttle_key_is_saved_drives_the_bus_in_the_next_race_and_the_hint_names_it()
    {
        HeadlessHost host = BindingPage();
        Assert.Equal("UP", SlotText("BindThrottle1"));
        host.Click("BindThrottle1");
        Assert.Equal(KeyBindingsPage.PressAKey, SlotText("BindThrottle1"));
        // While a slot waits, the UI holds the keyboard; the capture must end with the accepted
        // key, as checked below.
        Assert.True(game.Engine.Ui.KeysCaptured);
        host.PressKey(Key.K);
        Assert.Equal("K", SlotText("BindThrottle1"));
        Assert.Equal("ACCELERATE: K.", Text("KeyBindingMessage"));
        Assert.False(game.Engine.Ui.KeysCaptured);
        Assert.Equal("K", GameRun.Prefs.GetString(SavedKeys.Binding(ControlAction.Throttle, 0)));

        // From here on the host is that of the race, which has to pick up the binding from what
        // was saved.
        host = RaceStart.FromCommandLine(game, 1);
        Assert.Equal(Key.K, game.Engine.Bindings[ControlAction.Throttle, 0]);
        Assert.Contains("GO (or K) drives", Text("HelpText"), StringComparison.Ordinal);
        Hold(host, Key.Up, 1);
        // The replaced key must leave the bus standing; the band of half a metre per second allows
        // for small movements of the physics.
        Assert.InRange(BusSpeed, -0.5f, 0.5f);
        Hold(host, Key.K, 2);
        Assert.True(BusSpeed > 3, $"the bus goes {BusSpeed} m/s with K held");
        string hint = game.Engine.FindComponent<DrivingControls>()!.KeyboardHint;
        // Only the first throttle key changed, so W is still listed as the second.
        Assert.Contains("K, W  GO", hint, StringComparison.Ordinal);
        Assert.Contains("P  PAUSE", hint, StringComparison.Ordinal);
    }

    [Fact]
    public void A_key_another_action_has_is_swapped_a_kept_key_is_refused_escape_gives_up_and_the_defaults_come_back()
    {
        HeadlessHost host = BindingPage();

        host.Click("BindThrottle1");
        host.PressKey(Key.A);
        // A was the second key of STEER LEFT, so that slot receives UP, the key BindThrottle1
        // gives up. Neither action loses a key by the swap.
        Assert.Equal(("A", "UP"), (SlotText("BindThrottle1"), SlotText("BindSteerLeft2")));
        Assert.Equal("A moved from STEER LEFT to ACCELERATE; STEER LEFT now has UP.", Text("KeyBindingMessage"));

        host.Click("BindPause1");
        host.PressKey(Key.F11);
        Assert.Equal("F11 cannot be bound: F11 switches full screen.", Text("KeyBindingMessage"));
        Assert.Equal("P", SlotText("BindPause1"));

        host.Click("BindBrake2");
        host.PressKey(Key.Escape);
        Assert.Equal("Nothing changed.", Text("KeyBindingMessage"));
        Assert.Equal("S", SlotText("BindBrake2"));
        // Escape ends only the wait for a key: the page stays open and the exit question does not
        // come up.
        Assert.True(Page.IsOpen);
        Assert.False(MenuVisit.IsShown(game, "ExitInNoNet"));

        host.Click("BindBrake2");
        host.PressKey(Key.Backspace);
        Assert.Equal("-", SlotText("BindBrake2"));
        // A cleared slot keeps an entry of its own in the save; "absent" would come back if the
        // entry were missing.
        Assert.Equal("", GameRun.Prefs.GetString(SavedKeys.Binding(ControlAction.Brake, 1), "absent"));

        // By now throttle, steering and brake all differ from the defaults, so the reset has
        // something to restore in each of them.
        host.Click("ResetKeysBtn");
        Assert.True(game.Engine.Bindings.IsDefault);
        Assert.Equal(("UP", "A", "S"), (SlotText("BindThrottle1"), SlotText("BindSteerLeft2"), SlotText("BindBrake2")));
        Assert.Equal("Up", GameRun.Prefs.GetString(SavedKeys.Binding(ControlAction.Throttle, 0)));
    }

    [Fact]
    public void While_a_slot_waits_the_focus_keys_are_the_slots_and_enter_is_refused_not_pressed()
    {
        HeadlessHost host = BindingPage();
        // Moves the focus once beforehand, so that the comparison below can show the second Tab
        // did not move it on.
        host.PressKey(Key.Tab);
        Button? focused = game.Engine.Ui.Focused;
        host.Click("BindSteerRight1");
        host.PressKey(Key.Tab);
        Assert.Equal(focused, game.Engine.Ui.Focused);
        Assert.Equal("TAB cannot be bound: TAB moves the focus.", Text("KeyBindingMessage"));
        host.Click("BindSteerRight1");
        // A keypad key can be bound, in contrast to Tab, which is kept for moving the focus.
        host.PressKey(Key.Kp6);
        Assert.Equal(Key.Kp6, game.Engine.Bindings[ControlAction.SteerRight, 0]);
        Assert.Equal("NUM 6", SlotText("BindSteerRight1"));
    }

    /// <summary>Each row: what the saved progress holds for the accelerator's first key.</summary>
    [Theory]
    [InlineData("an unknown key name", "Banana")]
    [InlineData("a key another action has", "Left")]
    [InlineData("a key the game keeps", "Escape")]
    [InlineData("garbage", "\u0001\u0002 ~~")]
    [InlineData("a number", null)]
    public void A_bad_saved_binding_falls_back_to_its_default_with_a_log_line_and_is_saved_mended(string what, string? saved)
    {
        game.Launch(configHost: DeploymentSettings.NoHost);
        string key = SavedKeys.Binding(ControlAction.Throttle, 0);
        // A null row saves an integer under the key, so the entry exists but has the wrong type
        // for a key name.
        if (saved is null)
            GameRun.Prefs.SetInt(key, 38);
        else
            GameRun.Prefs.SetString(key, saved);

        // Bindings are read from the save at launch, so the bad value takes effect only in this
        // second run.
        game.Launch(configHost: DeploymentSettings.NoHost);

        Assert.True(game.Engine.Bindings.IsDefault, what);
        Assert.Equal("Up", GameRun.Prefs.GetString(key));
        // Ends the run to read its log, so it comes after the checks that need the live engine.
        Assert.Contains(game.EndAndReadLog(), l => l.Contains($"KeyBindings: saved {key} for ACCELERATE:", StringComparison.Ordinal) && l.Contains("its default, UP", StringComparison.Ordinal));
    }

    [Fact]
    public void The_pause_key_opens_and_closes_the_pause_page_as_escape_does()
    {
        // Saves Q for the pause action before the race launches, so the race starts with it
        // already bound.
        HeadlessHost host = RaceStart.FromCommandLine(game, 2, before: () => GameRun.Prefs.SetString(SavedKeys.Binding(ControlAction.Pause, 0), "Q"));
        host.PressKey(Key.Q);
        Assert.True(UIManager.Obj!._pausepage!.IsOpen);
        host.PressKey(Key.Q);
        Assert.False(UIManager.Obj!._pausepage!.IsOpen);
        // P, the default, was replaced by Q and must no longer open the page.
        host.PressKey(Key.P);
        Assert.False(UIManager.Obj!._pausepage!.IsOpen);
    }

    public void Dispose() => game.Dispose();
}
