/*
 * Loads a scene whose builder yields its progress between steps, and watches which objects exist,
 * which have woken and what LoadProgress says. Fixture registers that scene, picks whether it is
 * built at once or over frames, and asks for it; the load goes on only as a test runs frames.
 * Waker notes the name of its object when it wakes, in a static list which Fixture empties first,
 * so a test must start there.
 */
using BusDash.Engine.Core;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

/// <summary>A scene built in steps: at once in a simulated run, over frames behind its loading page in a window.</summary>
public sealed class SteppedSceneTests
{
    private sealed class Waker : Component
    {
        public static List<string> Woken { get; } = [];

        protected override void Awake() => Woken.Add(GameObject.Name);
    }

    /// <summary>
    /// The yielded numbers are what LoadProgress shows after a step. The third object is made after
    /// the last yield, so its step ends the build and the progress becomes 1.
    /// </summary>
    private static IEnumerable<float> ThreeSteps(Scene scene)
    {
        scene.CreateObject("first").AddComponent<Waker>();
        yield return 0.3f;
        scene.CreateObject("second").AddComponent<Waker>();
        yield return 0.6f;
        scene.CreateObject("third").AddComponent<Waker>();
    }

    private static EngineFixture Fixture(bool overFrames)
    {
        Waker.Woken.Clear();
        var f = new EngineFixture();
        f.Engine.Scenes.Register(1, "Stepped", ThreeSteps, page => page.CreateObject("LoadingPage"));
        f.Engine.Scenes.BuildsOverFrames = overFrames;
        // With no time to spend, a frame runs a single step, which makes the frame counts in the
        // tests exact.
        f.Engine.Scenes.StepBudget = TimeSpan.Zero;
        f.Engine.Scenes.LoadScene(1);
        return f;
    }

    [Fact]
    public void A_simulated_run_builds_every_step_at_the_end_of_the_frame_that_asked()
    {
        using EngineFixture f = Fixture(overFrames: false);
        f.Frames(1);

        Assert.Equal("Stepped", f.Scene.Name);
        Assert.Equal(["first", "second", "third"], Waker.Woken);
        Assert.Null(f.Engine.Find("LoadingPage"));
        Assert.Equal(1f, f.Engine.Scenes.LoadProgress);
    }

    [Fact]
    public void A_window_shows_the_loading_page_while_the_steps_run_one_a_frame_and_wakes_the_scene_only_when_all_are_done()
    {
        using EngineFixture f = Fixture(overFrames: true);
        var progress = new List<float>();
        // Stops once the new scene is in place; the limit of six keeps a load that never ends from
        // hanging the test.
        for (int frame = 0; frame < 6 && f.Scene.Name != "Stepped"; frame++)
        {
            f.Frames(1);
            progress.Add(f.Engine.Scenes.LoadProgress);
            if (f.Scene.Name != "Stepped")
            {
                Assert.NotNull(f.Engine.Find("LoadingPage"));
                // By the later frames some objects have been built, yet they have not woken and
                // Find does not see them.
                Assert.Empty(Waker.Woken);
                Assert.Null(f.Engine.Find("first"));
            }
        }

        // The frame that puts the page up runs no step, so the page is drawn at once.
        Assert.Equal([0f, 0f, 0.3f, 0.6f, 1f], progress);
        Assert.Equal(["first", "second", "third"], Waker.Woken);
        Assert.Null(f.Engine.Find("LoadingPage"));
    }

    [Fact]
    public void A_load_asked_for_while_a_scene_is_being_built_drops_the_half_built_scene()
    {
        using EngineFixture f = Fixture(overFrames: true);
        f.Engine.Scenes.Register(2, "Plain", scene => scene.CreateObject("plain").AddComponent<Waker>());
        // Enough for the page, a frame still at 0 and the first step, so "first" has been built
        // when the other load is asked for. Its absence from the woken names shows that it was
        // dropped without waking.
        f.Frames(3);
        f.Engine.Scenes.LoadScene(2);
        f.Frames(4);

        Assert.Equal("Plain", f.Scene.Name);
        Assert.Equal(["plain"], Waker.Woken);
        Assert.Null(f.Engine.Find("first"));
        Assert.Equal(1f, f.Engine.Scenes.LoadProgress);
    }
}
