using System.Numerics;
using BusDash.Platform;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

/// <summary>Drags and wheel turns in input scripts, and the fingers the engine makes of them.</summary>
public sealed class ScriptGestureTests : IDisposable
{
    private readonly EngineFixture f = new();
    private readonly ScriptedInput script = new();

    private void Frame()
    {
        f.Engine.Input.BeginFrame();
        script.Poll(f.Engine.Input, f.Engine);
        f.Frames(1);
    }

    [Fact]
    public void Drags_and_wheel_turns_parse_and_a_wrong_count_or_a_word_names_its_line()
    {
        Assert.Equal(
            [new(1, ScriptVerb.Drag, "0.5 0.4 0.8 0.6 0.7"), new(2, ScriptVerb.Wheel, "-2")],
            ScriptedInput.Parse("1 drag 0.5 0.4  0.8 0.6 0.7\n2 wheel -2\n"));
        foreach (string bad in new[] { "1 wheel 1\n2 drag 0.5 0.5 0.6 0.6", "1 wheel 1\n2 drag 0.5 0.5 0.6 0.6 far", "1 wheel 1\n2 wheel NaN" })
            Assert.Contains("line 2", Assert.Throws<FormatException>(() => ScriptedInput.Parse(bad)).Message);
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
        Assert.Equal((new Vector2(0.25f, 0.5f) * window, TouchPhase.Began), (touches[0].Position, touches[0].Phase));
        var phases = new List<TouchPhase>();
        while (touches.Count > 0 && phases.Count < 20)
        {
            Frame();
            if (touches.Count > 0)
                phases.Add(touches[0].Phase);
        }
        Assert.Equal(TouchPhase.Ended, phases[^1]);
        Assert.All(phases[..^1], p => Assert.Equal(TouchPhase.Moved, p));
        Assert.Equal(new Vector2(0.75f, 0.5f) * window, f.Engine.Input.PointerPosition);
        Assert.False(f.Engine.Input.PointerDown);

        while (f.Engine.Input.WheelDelta == 0 && f.Engine.Clock.RealTime < 1)
            Frame();
        Assert.Equal(2, touches.Count);
        float before = Vector2.Distance(touches[0].Position - touches[0].DeltaPosition, touches[1].Position - touches[1].DeltaPosition);
        Assert.Equal(2 * PointerTouches.WheelPinchPixels, Vector2.Distance(touches[0].Position, touches[1].Position) - before, 3);
        Frame();
        Assert.Equal(0, touches.Count);
    }

    public void Dispose() => f.Dispose();
}
