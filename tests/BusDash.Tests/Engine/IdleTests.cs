/*
 * Checks how long the engine says it can go without a frame. Each test runs a frame, arms at most
 * one thing (a delayed call, coroutine, tween, message or scene build) and reads IdleFor, whose
 * answer is capped by the argument. Work for the very next frame gives 0, a timed wait gives the
 * real seconds left, and something that cannot come due gives the cap. One test feeds the answer
 * back as the length of the next frame to show that the call is then due.
 */
using System.Collections;
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Scheduling;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

/// <summary>How long a still window may wait before its next frame: until what the engine knows is due, never past it.</summary>
public sealed class IdleTests : IDisposable
{
    private const double Longest = 0.2;

    private readonly EngineFixture f = new();

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Counts the calls of Due and is also the condition Until waits on, so a test can make
        /// that condition hold by setting it.
        /// </summary>
        public int Calls;

        public void Due() => Calls++;

        public IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.15f);
        }

        public IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.05f);
        }

        public IEnumerator NextFrame()
        {
            yield return null;
        }

        public IEnumerator Until()
        {
            yield return new WaitUntil(() => Calls > 0);
        }
    }

    /// <summary>
    /// Two yields, so a build that gets one step a frame is still unfinished after its first frame.
    /// </summary>
    private static IEnumerable<float> Steps()
    {
        yield return 0.5f;
        yield return 1f;
    }

    private Waiter NewWaiter() => f.Scene.CreateObject("waiter").AddComponent<Waiter>();

    [Fact]
    public void With_nothing_due_it_waits_the_longest_it_is_allowed()
    {
        f.Frames(1);
        Assert.Equal(Longest, f.Engine.IdleFor(Longest));
    }

    /// <summary>Each row: what is waited for, and how long the engine can go without a frame, seconds.</summary>
    [Theory]
    [InlineData("a delayed call in 0.1 s", 0.1)]
    [InlineData("a delayed call in 0.1 s at half speed", 0.2)]
    [InlineData("a delayed call in 0.1 s, the game frozen", Longest)]
    [InlineData("a timed wait of 0.15 s", 0.15)]
    [InlineData("a real-time wait of 0.05 s, the game frozen", 0.05)]
    [InlineData("a task resumed the next frame", 0)]
    [InlineData("a task waiting for a condition that does not hold yet", Longest)]
    [InlineData("a task waiting for a condition that holds", 0)]
    [InlineData("a tween", 0)]
    [InlineData("a bridge message", 0)]
    [InlineData("a scene built over frames", 0)]
    public void It_waits_until_the_soonest_thing_it_knows_of(string waiting, double expected)
    {
        Waiter w = NewWaiter();
        // The frame comes before anything is armed, so none of the wait has been used up when it
        // is read: 0.15 s reads as the full 0.15.
        f.Frames(1);
        switch (waiting)
        {
            case "a delayed call in 0.1 s":
                w.Invoke(nameof(Waiter.Due), 0.1f);
                break;
            case "a delayed call in 0.1 s at half speed":
                w.Invoke(nameof(Waiter.Due), 0.1f);
                // The scale changes after the call was armed and still counts: 0.1 game seconds at
                // half speed take 0.1 / 0.5 = 0.2 real ones.
                f.Engine.Clock.TimeScale = 0.5f;
                break;
            case "a delayed call in 0.1 s, the game frozen":
                w.Invoke(nameof(Waiter.Due), 0.1f);
                // Game time stands still, so the call cannot come due and only the cap is left.
                f.Engine.Clock.TimeScale = 0;
                break;
            case "a timed wait of 0.15 s":
                w.StartCoroutine(nameof(Waiter.Scaled));
                break;
            case "a real-time wait of 0.05 s, the game frozen":
                w.StartCoroutine(nameof(Waiter.Real));
                // The same freeze leaves a real-time wait alone, so its 0.05 s still bounds the
                // answer.
                f.Engine.Clock.TimeScale = 0;
                break;
            case "a task resumed the next frame":
                w.StartCoroutine(nameof(Waiter.NextFrame));
                break;
            case "a task waiting for a condition that does not hold yet":
                w.StartCoroutine(nameof(Waiter.Until));
                break;
            case "a task waiting for a condition that holds":
                w.StartCoroutine(nameof(Waiter.Until));
                // Set after the task has started and with no frame in between, so IdleFor has to
                // test the condition itself to answer 0.
                w.Calls = 1;
                break;
            case "a tween":
                f.Engine.Tweens.MoveLocal(w.GameObject, Vector3.One, 5);
                break;
            case "a bridge message":
                f.Engine.Messages.Send("waiter", "Nothing", "");
                break;
            default:
                f.Engine.Scenes.BuildsOverFrames = true;
                // With no time budget the build cannot finish in one frame. The engine must answer
                // 0 both while the load is pending and, in the shared check below, while the build
                // is half done.
                f.Engine.Scenes.StepBudget = TimeSpan.Zero;
                f.Engine.Scenes.Register(1, "Stepped", _ => Steps(), _ => { });
                f.Engine.Scenes.LoadScene(1);
                Assert.Equal(0, f.Engine.IdleFor(Longest));
                f.Frames(1);
                Assert.True(f.Engine.Scenes.IsBuilding);
                break;
        }
        // Compared to six places because the delays are floats: 0.1f is slightly more than 0.1 as
        // a double.
        Assert.Equal(expected, f.Engine.IdleFor(Longest), 6);
    }

    [Fact]
    public void A_frame_run_after_the_wait_finds_the_delayed_call_due()
    {
        Waiter w = NewWaiter();
        f.Frames(1);
        w.Invoke(nameof(Waiter.Due), 0.13f);
        double idle = f.Engine.IdleFor(Longest);
        // The frame lasts exactly as long as the answer, so rounding must not leave the 0.13 s
        // call just short of due. Afterwards nothing is pending and the cap returns.
        f.Engine.Frame(idle);
        Assert.Equal(1, w.Calls);
        Assert.Equal(Longest, f.Engine.IdleFor(Longest));
    }

    public void Dispose() => f.Dispose();
}
