/*
 * Checks the rules for binding keys to actions, each of which has a first slot (0) that must hold
 * a key and a second (1) that may be empty. Bind and Clear report through a BindResult whether the
 * change was made, with a message for the player. FromSaved asks one callback for the saved text
 * of each slot and tells another what it had to mend. The expected results lean on the defaults:
 * Up and W for the throttle, Left and A for steering left.
 */
using BusDash.Engine.Input;

namespace BusDash.Tests.Engine;

/// <summary>The player's keys: one action a key, swapped where another action has it, the game's own keys never bound, and what was saved read back with its faults mended.</summary>
public sealed class KeyBindingsTests
{
    private readonly KeyBindings keys = new();

    [Fact]
    public void A_free_key_is_bound_and_a_taken_one_is_swapped_with_the_key_it_replaces()
    {
        // K is free, so nothing is swapped, and the Up it replaces is left without a holder.
        Assert.True(keys.Bind(ControlAction.Throttle, 0, Key.K).Bound);
        Assert.Equal(Key.K, keys[ControlAction.Throttle, 0]);
        Assert.Null(keys.Holder(Key.Up));

        // The throttle's first slot holds K by now and Left is the first key of steering left, so
        // the two change places.
        BindResult swap = keys.Bind(ControlAction.Throttle, 0, Key.Left);
        Assert.True(swap.Bound);
        Assert.Equal((Key.Left, Key.K), (keys[ControlAction.Throttle, 0], keys[ControlAction.SteerLeft, 0]));
        Assert.Equal("LEFT moved from STEER LEFT to ACCELERATE; STEER LEFT now has K.", swap.Message);

        // Pause had no second key to give back, so the throttle's second slot ends up empty. That
        // is allowed for a second slot, and the message leaves out the "now has" part.
        BindResult moved = keys.Bind(ControlAction.Pause, 1, Key.W);
        Assert.Equal((Key.W, Key.None), (keys[ControlAction.Pause, 1], keys[ControlAction.Throttle, 1]));
        Assert.Equal("W moved from ACCELERATE to PAUSE.", moved.Message);
    }

    /// <summary>Each row: a press the binding refuses, and why it says it does.</summary>
    [Theory]
    [InlineData(ControlAction.Throttle, 0, Key.Escape, "ESC cannot be bound: ESC is the back key.")]
    [InlineData(ControlAction.Brake, 1, Key.F11, "F11 cannot be bound: F11 switches full screen.")]
    [InlineData(ControlAction.SteerLeft, 0, Key.R, "R cannot be bound: R puts the bus back on the road.")]
    [InlineData(ControlAction.Handbrake, 1, Key.Up, "UP is the first key of ACCELERATE: give ACCELERATE another key first.")]
    public void A_key_the_game_keeps_or_the_only_key_of_another_action_is_refused_saying_why(ControlAction action, int slot, Key key, string said)
    {
        // In the last row Up is the throttle's first key and the handbrake's second slot has
        // nothing to trade for it, so a swap would leave the throttle without a first key.
        BindResult result = keys.Bind(action, slot, key);

        Assert.False(result.Bound);
        Assert.Equal(said, result.Message);
        // A refusal leaves every binding as it was, not just the slot that was asked for.
        Assert.True(keys.IsDefault);
    }

    [Fact]
    public void A_second_slot_can_be_emptied_a_first_one_cannot_and_the_defaults_come_back()
    {
        Assert.True(keys.Clear(ControlAction.SteerLeft, 1).Bound);
        Assert.Equal(Key.None, keys[ControlAction.SteerLeft, 1]);
        Assert.False(keys.Clear(ControlAction.SteerLeft, 0).Bound);
        Assert.Equal(Key.Left, keys[ControlAction.SteerLeft, 0]);

        keys.ResetToDefaults();
        Assert.True(keys.IsDefault);
        Assert.Equal(Key.A, keys[ControlAction.SteerLeft, 1]);
    }

    [Fact]
    public void Either_key_of_an_action_drives_it()
    {
        var input = new InputState();
        // W is the throttle's second key. Starting the next frame ends the press although the key
        // has not been let go.
        input.SetKey(Key.W, true);
        Assert.True(keys.IsDown(input, ControlAction.Throttle));
        Assert.True(keys.WasPressed(input, ControlAction.Throttle));
        Assert.False(keys.IsDown(input, ControlAction.Brake));
        input.BeginFrame();
        Assert.False(keys.WasPressed(input, ControlAction.Throttle));
    }

    [Fact]
    public void Saved_bindings_are_read_back_slot_by_slot()
    {
        // Three kinds of saved slot: a key's name is taken, empty text leaves a second slot empty
        // on purpose, and a slot without an entry comes back as null and keeps its default, as
        // steering left does.
        var saved = new Dictionary<(ControlAction, int), string> { [(ControlAction.Throttle, 0)] = "Kp8", [(ControlAction.Throttle, 1)] = "", [(ControlAction.Pause, 0)] = "F1" };
        var problems = new List<string>();

        KeyBindings read = KeyBindings.FromSaved((a, s) => saved.GetValueOrDefault((a, s)), (a, s, p) => problems.Add(p));

        Assert.Empty(problems);
        Assert.Equal((Key.Kp8, Key.None, Key.F1, Key.Left), (read[ControlAction.Throttle, 0], read[ControlAction.Throttle, 1], read[ControlAction.Pause, 0], read[ControlAction.SteerLeft, 0]));
    }

    /// <summary>Each row: the saved text of the accelerator's first key, what the slot has after reading, and what the problem says.</summary>
    [Theory]
    [InlineData("Banana", Key.Up, "'Banana' is no key; it keeps its default, UP")]
    [InlineData("", Key.Up, "'' is no key; it keeps its default, UP")]
    [InlineData("A, B", Key.Up, "'A, B' is no key; it keeps its default, UP")]
    [InlineData("7", Key.Up, "'7' is no key; it keeps its default, UP")]
    [InlineData("None", Key.Up, "'None' is no key; it keeps its default, UP")]
    [InlineData("escape", Key.Up, "'escape' is no key; it keeps its default, UP")]
    [InlineData("Escape", Key.Up, "ESC is the back key; it keeps its default, UP")]
    [InlineData("Left", Key.Up, "LEFT is STEER LEFT's already; it has its default, UP")]
    public void A_bad_saved_key_falls_back_to_the_default_and_is_told(string text, Key kept, string told)
    {
        var problems = new List<(ControlAction, int, string)>();

        // Only the throttle's first slot has saved text; the rest give null. Enum parsing would
        // accept "7" and "A, B", so those rows demand an exact name, and "escape" shows that case
        // counts. Empty text is a fault here, unlike in a second slot.
        KeyBindings read = KeyBindings.FromSaved((a, s) => (a, s) == (ControlAction.Throttle, 0) ? text : null, (a, s, p) => problems.Add((a, s, p)));

        Assert.Equal(kept, read[ControlAction.Throttle, 0]);
        Assert.Equal([(ControlAction.Throttle, 0, told)], problems);
    }

    [Fact]
    public void A_duplicate_whose_default_is_taken_too_empties_a_second_slot_and_resets_everything_for_a_first()
    {
        var problems = new List<string>();
        // Steering right takes W, which is the throttle's default second key. The throttle asks
        // for A, which steering left holds by default, and cannot fall back to W either, so its
        // second slot is emptied.
        var seconds = new Dictionary<(ControlAction, int), string> { [(ControlAction.SteerRight, 1)] = "W", [(ControlAction.Throttle, 1)] = "A" };
        KeyBindings read = KeyBindings.FromSaved((a, s) => seconds.GetValueOrDefault((a, s)), (a, s, p) => problems.Add(p));
        Assert.Equal((Key.A, Key.W, Key.None), (read[ControlAction.SteerLeft, 1], read[ControlAction.SteerRight, 1], read[ControlAction.Throttle, 1]));
        Assert.Equal(["A is STEER LEFT's already; it is left empty"], problems);

        // Both halves collect into the same list.
        problems.Clear();
        // Both first slots ask for Up, which is also the throttle's default. A first slot may not
        // be empty, so no mend is left for the throttle alone and even steering left loses its
        // saved key.
        var firsts = new Dictionary<(ControlAction, int), string> { [(ControlAction.SteerLeft, 0)] = "Up", [(ControlAction.Throttle, 0)] = "Up" };
        read = KeyBindings.FromSaved((a, s) => firsts.GetValueOrDefault((a, s)), (a, s, p) => problems.Add(p));
        Assert.True(read.IsDefault);
        Assert.Equal(["UP is STEER LEFT's already, and so is its default; every action goes back to its default keys"], problems);
    }
}
