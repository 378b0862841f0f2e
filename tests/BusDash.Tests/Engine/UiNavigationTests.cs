/*
 * Drives the UI's focus with keys, gamepad and pointer, and checks which button holds it and which
 * clicks come of it. Input goes through Frame, which opens an input frame, applies one change and
 * runs the engine once; Tap and Pad build a press and a release out of two such frames. Most cases
 * start from Grid, whose buttons add their names to the shared clicks list. Keys and axes stay as
 * they were set until a test changes them.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Engine.UI;
using BusDash.Kit.Ui;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

/// <summary>The UI's focus for the keyboard and the gamepad, on a bare engine.</summary>
public sealed class UiNavigationTests : IDisposable
{
    private readonly EngineFixture f = new();
    private readonly List<string> clicks = [];

    private string? Focused => f.Engine.Ui.Focused?.GameObject.Name;

    /// <summary>One frame in which <paramref name="input"/> is what the player did.</summary>
    private void Frame(Action<InputState> input)
    {
        f.Engine.Input.BeginFrame();
        input(f.Engine.Input);
        f.Frames(1);
    }

    /// <summary>
    /// The release gets a frame of its own, so that the next tap of the same key counts as a new
    /// press.
    /// </summary>
    private void Tap(Key key)
    {
        Frame(i => i.SetKey(key, true));
        Frame(i => i.SetKey(key, false));
    }

    private void Pad(GamepadButton button)
    {
        Frame(i => i.SetButton(button, true));
        Frame(i => i.SetButton(button, false));
    }

    /// <summary>A grid of two rows: A B C over D E, on a canvas of its own.</summary>
    private Transform Grid()
    {
        Transform canvas = UiKit.Canvas(f.Scene, "c", 0).Transform;
        // Made out of order, and with the top row at heights 100, 110 and 90, so the focus order
        // has to come from the places on screen and must treat small differences in height as one
        // row.
        foreach ((string name, float x, float y) in new[] { ("E", 150f, -100f), ("A", -300f, 100f), ("D", -150f, -100f), ("C", 300f, 90f), ("B", 0f, 110f) })
            UiKit.Button(canvas, name, name, new Vector2(x, y), new Vector2(200, 80), Palette.Primary, () => clicks.Add(name));
        return canvas;
    }

    [Fact]
    public void Tab_follows_rows_then_columns_wraps_round_and_goes_back_with_Shift()
    {
        Grid();
        Assert.Equal(["A", "B", "C", "D", "E"], f.Engine.Ui.FocusOrder().Select(b => b.GameObject.Name));
        var seen = new List<string?>();
        // One tap more than there are buttons, to see the focus wrap from E back to A.
        for (int i = 0; i < 6; i++)
        {
            Tap(Key.Tab);
            seen.Add(Focused);
        }
        Assert.Equal(["A", "B", "C", "D", "E", "A"], seen);
        // Shift is pressed and not let go, so it is still down during the tap. Going back from A
        // wraps round to E.
        Frame(i => i.SetKey(Key.LeftShift, true));
        Tap(Key.Tab);
        Assert.Equal("E", Focused);
    }

    [Fact]
    public void The_d_pad_the_stick_and_A_work_as_the_arrows_and_Enter_and_the_ring_goes_with_the_pointer()
    {
        Grid();
        // Nothing is focused yet, so the first press picks the first button instead of moving to
        // the right of one.
        Pad(GamepadButton.DPadRight);
        Assert.Equal("A", Focused);
        Assert.True(f.Engine.Ui.FocusRingVisible);
        Pad(GamepadButton.DPadRight);
        Pad(GamepadButton.DPadRight);
        Assert.Equal("C", Focused);
        Pad(GamepadButton.DPadDown);
        // From C at x 300, the nearest button below is E at 150; D lies at -150.
        Assert.Equal("E", Focused);
        Frame(i => i.SetAxis(GamepadAxis.LeftX, -0.9f));
        // The stick is over for a second frame, yet the focus ends just one step to the left of E.
        Frame(i => i.SetAxis(GamepadAxis.LeftX, -1f));
        Assert.Equal("D", Focused);
        Frame(i => i.SetAxis(GamepadAxis.LeftX, 0));
        Pad(GamepadButton.A);
        Assert.Equal(["D"], clicks);

        Frame(i => i.SetPointer(new Vector2(5, 5), false));
        Assert.False(f.Engine.Ui.FocusRingVisible);
        // The pointer has hidden the ring, so this Enter only brings it back. The next one clicks
        // D, which kept the focus meanwhile.
        Tap(Key.Enter);
        Assert.Equal(["D"], clicks);
        Assert.True(f.Engine.Ui.FocusRingVisible);
        Tap(Key.Enter);
        Assert.Equal(["D", "D"], clicks);
    }

    [Fact]
    public void Covered_and_greyed_out_buttons_are_passed_over_and_a_field_being_typed_in_keeps_the_keys()
    {
        Grid();
        f.Engine.Find("B")!.GetComponent<Button>()!.Interactable = false;
        Transform top = UiKit.Canvas(f.Scene, "top", 5).Transform;
        // Spans x 170 to 430 and y 30 to 150 and so hides C whole, while E below it stays clear.
        // With B greyed out, A, D and E are left.
        UiKit.Box(top, "Cover", new Vector2(300, 90), new Vector2(260, 120), Color.Black, catchesPointer: true);
        Assert.Equal(["A", "D", "E"], f.Engine.Ui.FocusOrder().Select(b => b.GameObject.Name));

        Button fieldButton = UiKit.Button(top, "Field", "", new Vector2(0, -280), new Vector2(300, 60), Color.White, null);
        InputField field = fieldButton.GameObject.AddComponent<InputField>();
        Tap(Key.Tab);
        Assert.Equal("A", Focused);
        field.Focus();
        Tap(Key.Tab);
        // While the field is typed in, Tab does not move the focus and Enter only ends the typing.
        // It takes another Enter to click A.
        Tap(Key.Enter);
        Assert.Equal("A", Focused);
        Assert.Empty(clicks);
        Assert.False(field.IsFocused);
        Tap(Key.Enter);
        Assert.Equal(["A"], clicks);
    }

    /// <summary>
    /// Sizes go in steps of 16 by 9: a room 688 high holds 76 steps, giving 1216 by 684. The
    /// reference size is the upper limit, and 480 by 270 the lower one, even when the room is
    /// smaller.
    /// </summary>
    [Theory]
    [InlineData(1920, 1040, 1280, 720)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1366, 688, 1216, 684)]
    [InlineData(1024, 728, 1024, 576)]
    [InlineData(800, 560, 800, 450)]
    [InlineData(300, 200, 480, 270)]
    public void A_window_opens_at_the_reference_size_or_the_largest_16_to_9_that_fits(int roomWidth, int roomHeight, int width, int height) =>
        Assert.Equal((width, height), WindowFit.For(roomWidth, roomHeight));

    public void Dispose() => f.Dispose();
}
