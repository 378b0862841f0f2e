/*
 * Runs tweens on a bare engine by advancing its time, then reads the objects they move; the curves
 * are also checked directly through Easing. A tween does nothing until time passes, so a test sets
 * up its tweens, moves on by some seconds and only then looks.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Tweens;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

public sealed class TweenTests : IDisposable
{
    private readonly EngineFixture f = new();

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.Spring)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutExpo)]
    public void Every_curve_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 3);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 3);
    }

    [Fact]
    public void Spring_overshoots_before_it_settles()
    {
        // Samples the curve at 0.01 to 0.99 and leaves out the ends, whose values are fixed. A
        // peak above 1.01 is a real overshoot and not rounding.
        float max = Enumerable.Range(1, 99).Max(i => Easing.Evaluate(Ease.Spring, i / 100f));
        Assert.True(max > 1.01f);
    }

    [Fact]
    public void A_delayed_move_starts_from_where_the_object_is_when_the_delay_ends_and_lands_on_its_target()
    {
        GameObject go = f.Scene.CreateObject("panel");
        bool done = false;
        f.Engine.Tweens.MoveLocal(go, new Vector3(0, 0, 0), 0.4f).SetDelay(0.5f).SetEase(Ease.Spring).OnComplete(() => done = true);
        // Moved after the tween is made but before its delay ends. A start taken at creation would
        // miss this jump, and the object would not still be at 1000 when the delay is over.
        go.Transform.LocalPosition = new Vector3(0, 1000, 0);
        f.Seconds(0.5);
        Assert.Equal(1000, go.Transform.LocalPosition.Y, 0);
        f.Seconds(0.2);
        // The spring may swing past the target at 0, so values below it are allowed here.
        Assert.InRange(go.Transform.LocalPosition.Y, -200, 999);
        // Brings the total to 0.95 s, just past the 0.9 s of delay and move together.
        f.Seconds(0.25);
        Assert.True(done);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
    }

    [Fact]
    public void A_real_time_tween_moves_while_the_game_is_frozen_and_a_scaled_one_does_not()
    {
        GameObject real = f.Scene.CreateObject("real");
        GameObject scaled = f.Scene.CreateObject("scaled");
        f.Engine.Tweens.Scale(real, Vector3.Zero, 1f).SetIgnoreTimeScale();
        f.Engine.Tweens.Scale(scaled, Vector3.Zero, 1f);
        // Set after both tweens have been made, so the choice of clock has to hold while they run.
        // The 1.1 s that follow would be enough to finish either.
        f.Engine.Clock.TimeScale = 0;
        f.Seconds(1.1);
        Assert.Equal(Vector3.Zero, real.Transform.LocalScale);
        Assert.Equal(Vector3.One, scaled.Transform.LocalScale);
    }

    [Fact]
    public void Cancel_stops_an_objects_tweens_where_they_stand()
    {
        GameObject go = f.Scene.CreateObject("panel");
        float value = 0;
        f.Engine.Tweens.MoveLocal(go, new Vector3(100, 0, 0), 1f);
        f.Engine.Tweens.Value(go, 0, 10, 1f, v => value = v);
        f.Seconds(0.5);
        f.Engine.Tweens.Cancel(go);
        // Read after the cancel and compared a second later, by which time a tween still running
        // would have reached 100.
        float x = go.Transform.LocalPosition.X;
        f.Seconds(1);
        Assert.Equal(x, go.Transform.LocalPosition.X);
        // Half of one second from 0 to 10 gives about 5. The value tween was tied to the same
        // object, so the one Cancel stopped it too; otherwise it would be 10.
        Assert.InRange(value, 4.9f, 5.1f);
        Assert.False(f.Engine.Tweens.IsTweening(go));
    }

    public void Dispose() => f.Dispose();
}
