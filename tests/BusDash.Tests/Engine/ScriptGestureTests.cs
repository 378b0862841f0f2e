/*
 * Checks the script lines for drags and wheel turns, first as parsed actions and then as touches
 * in a running engine. ScriptedInput.Parse makes the actions, Add queues them, and Poll plays
 * those that are due into the engine's input. The private Frame method ties these together, and
 * the tests read fingers, their phases and the pointer after each such frame.
 */
using System.Numerics;
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

/// <summary>Drags and wheel turns in input scripts (between points of the window or from a named object), and the fingers the engine makes of them.</summary>
public sealed class ScriptGestureTests : IDisposable
{
    private readonly EngineFixture f = new();
    private readonly ScriptedInput script = new();

    /// <summary>
    /// The order matters: BeginFrame clears what lasted one frame, Poll then puts in the script's
    /// input, and the engine runs with it.
    /// </summary>
    private void Frame()
    {
        f.Engine.Input.BeginFrame();
        script.Poll(f.Engine.Input, f.Engine);
        f.Frames(1);
    }

    [Fact]
    public void Drags_and_wheel_turns_parse_and_a_wrong_count_or_a_word_names_its_line()
    {
        // A drag with numbers alone becomes Drag: start x and y, end x and y, then seconds. The
        // doubled space in the script comes out as one.
        Assert.Equal(
            [new(1, ScriptVerb.Drag, "0.5 0.4 0.8 0.6 0.7"), new(2, ScriptVerb.Wheel, "-2")],
            ScriptedInput.Parse("1 drag 0.5 0.4  0.8 0.6 0.7\n2 wheel -2\n"));
        foreach (string bad in new[] { "1 wheel 1\n2 drag 0.5 0.5 0.6 0.6", "1 wheel 1\n2 drag 0.5 0.5 0.6 0.6 far", "1 wheel 1\n2 wheel NaN" })
            Assert.Contains("line 2", Assert.Throws<FormatException>(() => ScriptedInput.Parse(bad)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_drag_is_one_finger_put_down_moved_across_the_window_and_lifted_and_a_wheel_turn_adds_a_second_for_one_frame()
    {
        foreach (ScriptAction a in ScriptedInput.Parse("0 drag 0.25 0.5 0.75 0.5 0.1\n0.5 wheel 2\n"))
            script.Add(a);
        Vector2 window = f.Engine.Ui.WindowSize;
        PointerTouches touches = f.Engine.Input.Touches;

        Frame();
        Assert.Equal(1, touches.Count);
        // Script points are fractions of the window, so they are multiplied by its size to compare
        // with touch positions in pixels.
        Assert.Equal((new Vector2(0.25f, 0.5f) * window, TouchPhase.Began), (touches[0].Position, touches[0].Phase));
        var phases = new List<TouchPhase>();
        // Ends when the finger is lifted; the limit of 20 phases stops a finger that never lifts
        // from hanging the test.
        while (touches.Count > 0 && phases.Count < 20)
        {
            Frame();
            if (touches.Count > 0)
                phases.Add(touches[0].Phase);
        }
        // The finger moves every frame of the drag, rests a frame at its end, then lifts.
        Assert.Equal(TouchPhase.Ended, phases[^1]);
        Assert.Equal(TouchPhase.Stationary, phases[^2]);
        Assert.All(phases[..^2], p => Assert.Equal(TouchPhase.Moved, p));
        Assert.Equal(new Vector2(0.75f, 0.5f) * window, f.Engine.Input.PointerPosition);
        Assert.False(f.Engine.Input.PointerDown);

        // Waits for the wheel turn due at 0.5 seconds, and gives up after one second so that a
        // missing turn fails the checks below.
        while (f.Engine.Input.WheelDelta == 0 && f.Engine.Clock.RealTime < 1)
            Frame();
        Assert.Equal(2, touches.Count);
        // Position less DeltaPosition is where a finger was before this frame, so this is the gap
        // before the pinch.
        float before = Vector2.Distance(touches[0].Position - touches[0].DeltaPosition, touches[1].Position - touches[1].DeltaPosition);
        // The gap grows by WheelPinchPixels per wheel step, here two steps, compared to three
        // decimals.
        Assert.Equal(2 * PointerTouches.WheelPinchPixels, Vector2.Distance(touches[0].Position, touches[1].Position) - before, 3);
        Frame();
        Assert.Equal(0, touches.Count);
    }

    [Fact]
    public void Named_drags_and_wheel_turns_parse_with_their_numbers()
    {
        List<ScriptAction> actions = ScriptedInput.Parse("2 drag Level3 -500 0 0.4\n3 scroll LevelsViewport -1.5\n");
        // A name in first place makes the drag a DragFrom, followed by two offsets and the
        // seconds. Offsets may be negative.
        Assert.Equal([new(2, ScriptVerb.DragFrom, "Level3 -500 0 0.4"), new(3, ScriptVerb.Scroll, "LevelsViewport -1.5")], actions);
    }

    /// <summary>
    /// A drag needs two offsets and a duration, and that duration may not be negative. A scroll
    /// needs a name and exactly one number.
    /// </summary>
    [Theory]
    [InlineData("1 drag Level3 -500 0")]
    [InlineData("1 drag Level3 far 0 1")]
    [InlineData("1 drag Level3 -500 0 -1")]
    [InlineData("1 drag Level3 NaN 0 1")]
    [InlineData("1 scroll LevelsViewport")]
    [InlineData("1 scroll LevelsViewport lots")]
    [InlineData("1 scroll LevelsViewport 1 2")]
    public void A_named_drag_or_wheel_turn_without_its_numbers_is_refused_with_its_line(string line)
    {
        FormatException e = Assert.Throws<FormatException>(() => ScriptedInput.Parse("0 click A\n" + line + "\n"));
        Assert.Contains("line 2", e.Message, StringComparison.Ordinal);
    }

    public void Dispose() => f.Dispose();
}
