/*
 * Checks calls scheduled by method name (Invoke, InvokeRepeating, CancelInvoke) and coroutines
 * against the engine's clock. Counter records what ran and Thrower fails on purpose, while
 * EngineFixture advances the engine by frames or seconds and collects its log lines. Times are
 * chosen a little past the moment of interest, such as 3.01 seconds, where a call is due right on
 * the boundary.
 */
using System.Collections;
using BusDash.Engine.Core;
using BusDash.Engine.Logging;
using BusDash.Engine.Scheduling;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

public sealed class SchedulingTests : IDisposable
{
    private readonly EngineFixture f = new();

    private sealed class Counter : Component
    {
        public int Ticks;
        public int Beats;
        public List<string> Steps { get; } = [];

        public void Tick() => Ticks++;

        public void Beat() => Beats++;

        /// <summary>
        /// Passes through three kinds of wait in turn: scaled time, real time and a single frame.
        /// The last entry in Steps tells which wait it has reached.
        /// </summary>
        public IEnumerator Waiter()
        {
            Steps.Add("start");
            yield return new WaitForSeconds(2);
            Steps.Add("scaled");
            yield return new WaitForSecondsRealtime(1);
            Steps.Add("real");
            yield return null;
            Steps.Add("frame");
        }
    }

    private Counter NewCounter() => f.Scene.CreateObject("counter").AddComponent<Counter>();

    [Fact]
    public void Delayed_call_runs_once_on_the_frame_its_time_is_reached()
    {
        Counter c = NewCounter();
        c.Invoke(nameof(Counter.Tick), 0.5f);
        // Thirty frames make half a second, so the call must still be waiting after 29 and run on
        // the next one.
        f.Frames(29);
        Assert.Equal(0, c.Ticks);
        f.Frames(1);
        Assert.Equal(1, c.Ticks);
        // Two more seconds show that the call does not repeat.
        f.Seconds(2);
        Assert.Equal(1, c.Ticks);
    }

    [Fact]
    public void Time_scale_zero_freezes_delayed_calls_and_timed_waits_but_not_real_time_waits()
    {
        Counter c = NewCounter();
        c.Invoke(nameof(Counter.Tick), 1f);
        c.StartCoroutine(nameof(Counter.Waiter));
        f.Engine.Clock.TimeScale = 0;
        f.Seconds(10);
        Assert.Equal(0, c.Ticks);
        // The part before the first yield runs even with time frozen, since it waits for nothing.
        Assert.Equal(["start"], c.Steps);

        f.Engine.Clock.TimeScale = 1;
        // Ten seconds passed at scale zero count for nothing, so the one-second call comes due
        // now. The two-second wait needs the further second below.
        f.Seconds(1.02);
        Assert.Equal(1, c.Ticks);
        f.Seconds(1);
        Assert.Equal(["start", "scaled"], c.Steps);
        f.Engine.Clock.TimeScale = 0;
        // With scaled time frozen again, the one-second real wait still ends, and the spare 0.05
        // seconds leave frames for the yield of null after it.
        f.Seconds(1.05);
        Assert.Equal(["start", "scaled", "real", "frame"], c.Steps);
    }

    [Fact]
    public void Repeating_call_runs_at_its_rate_and_cancel_by_name_stops_only_that_call()
    {
        Counter c = NewCounter();
        c.InvokeRepeating(nameof(Counter.Tick), 1f, 0.5f);
        c.InvokeRepeating(nameof(Counter.Beat), 0f, 1f);
        f.Seconds(3.01);
        // Tick is due at 1, 1.5, 2, 2.5 and 3 seconds, which makes five. Beat has no delay and is
        // due at 0, 1, 2 and 3, which makes four.
        Assert.Equal(5, c.Ticks);
        Assert.Equal(4, c.Beats);
        Assert.True(c.IsInvoking(nameof(Counter.Tick)));

        c.CancelInvoke(nameof(Counter.Tick));
        f.Seconds(2);
        Assert.Equal(5, c.Ticks);
        // Beat goes on at 4 and 5 seconds, untouched by the cancelling of Tick.
        Assert.Equal(6, c.Beats);
        Assert.False(c.IsInvoking(nameof(Counter.Tick)));
    }

    [Fact]
    public void Repeating_call_catches_up_when_one_frame_spans_several_periods()
    {
        Counter c = NewCounter();
        c.InvokeRepeating(nameof(Counter.Tick), 0.1f, 0.05f);
        f.Engine.Frame(0.25);
        // The single frame covers the calls due at 0.1, 0.15, 0.2 and 0.25 seconds, and the one
        // falling on the end of the frame counts.
        Assert.Equal(4, c.Ticks);
    }

    [Fact]
    public void Unknown_method_name_is_logged_and_nothing_is_scheduled()
    {
        Counter c = NewCounter();
        c.Invoke("NoSuchMethod", 0.1f);
        Assert.False(c.IsInvoking("NoSuchMethod"));
        // A wrong name does not throw to the caller, so the log is where the mistake shows.
        Assert.Contains(f.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("NoSuchMethod", StringComparison.Ordinal));
    }

    [Fact]
    public void Delayed_call_keeps_running_after_its_object_is_hidden_but_not_after_it_is_destroyed()
    {
        Counter hidden = NewCounter();
        Counter destroyed = NewCounter();
        hidden.Invoke(nameof(Counter.Tick), 0.5f);
        destroyed.Invoke(nameof(Counter.Tick), 0.5f);
        hidden.GameObject.SetActive(false);
        f.Engine.Destroy(destroyed.GameObject);
        f.Seconds(1);
        Assert.Equal(1, hidden.Ticks);
        Assert.Equal(0, destroyed.Ticks);
    }

    [Fact]
    public void A_fault_in_a_delayed_call_is_logged_and_the_loop_goes_on()
    {
        var thrower = f.Scene.CreateObject("t").AddComponent<Thrower>();
        Counter c = NewCounter();
        thrower.Invoke(nameof(Thrower.Boom), 0.1f);
        // Due at the same time as the call that throws, so it would be lost if the fault ended the
        // frame's calls.
        c.Invoke(nameof(Counter.Tick), 0.1f);
        f.Seconds(0.5);
        Assert.Equal(1, c.Ticks);
        // The match is case-sensitive, so it finds the method name Boom and not the exception's
        // own text, boom.
        Assert.Contains(f.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("Boom", StringComparison.Ordinal));
    }

    private sealed class Thrower : Component
    {
        public void Boom() => throw new InvalidOperationException("boom");
    }

    public void Dispose() => f.Dispose();
}
