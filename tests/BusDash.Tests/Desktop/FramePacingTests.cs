using System.Numerics;
using BusDash.Desktop;
using BusDash.Engine.Core;
using BusDash.Tests.Support;

namespace BusDash.Tests.Desktop;

/// <summary>How long a still window waits: until a frame before what is due, so that what is due runs in a frame as short as any, and the clock keeps its time.</summary>
public sealed class FramePacingTests : IDisposable
{
    private const double Frame = 1.0 / 60;

    private readonly EngineFixture f = new();

    /// <summary>Each row: when the next thing is due, the frame interval, and the wait.</summary>
    [Theory]
    [InlineData(0, Frame, Frame)]
    [InlineData(0.05, Frame, 0.05 - Frame)]
    [InlineData(0.01, Frame, Frame)]
    [InlineData(double.PositiveInfinity, Frame, FramePacer.LongestWait)]
    [InlineData(0.1, 0, 0.1 - FramePacer.EventSlice)]
    [InlineData(0, 0, FramePacer.EventSlice)]
    public void A_still_window_waits_until_a_frame_before_what_is_due(double due, double interval, double wait) =>
        Assert.Equal(wait, FramePacer.WaitBefore(due, interval), 9);

    private sealed class Opener : Component
    {
        public float OpenedWith = -1;

        public void Open()
        {
            OpenedWith = Engine.Clock.DeltaTime;
            Engine.Tweens.MoveLocal(GameObject, Vector3.One, 0.3f);
        }
    }

    [Fact]
    public void A_delayed_call_due_while_the_window_waits_runs_on_time_in_a_frame_no_longer_than_a_shown_one()
    {
        Opener opener = f.Scene.CreateObject("opener").AddComponent<Opener>();
        f.Frames(1);
        opener.Invoke(nameof(Opener.Open), 0.9f);
        double due = f.Engine.Clock.Time + 0.9f;
        int frames = 0;
        while (opener.OpenedWith < 0)
        {
            f.Engine.Frame(FramePacer.WaitBefore(f.Engine.IdleFor(FramePacer.LongestWait + Frame), Frame));
            frames++;
        }
        Assert.InRange(frames, 5, 8);
        Assert.InRange(opener.OpenedWith, 0, Frame + 1e-6);
        Assert.InRange(f.Engine.Clock.Time - due, 0, Frame + 1e-6);
        Assert.Equal(0, f.Engine.IdleFor(FramePacer.LongestWait));
    }

    public void Dispose() => f.Dispose();
}
