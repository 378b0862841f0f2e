/*
 * Checks the order of component callbacks, what a scene load destroys or keeps, and how copying an
 * object treats its references. Recorder writes each callback with its object's name to one static
 * list, which the ordering test compares with the exact sequence it expects. Owner carries a list
 * and a single reference, so a copy can be checked for both.
 */
using BusDash.Engine.Core;
using BusDash.Engine.Logging;
using BusDash.Engine.Settings;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so that all recorders write to one list in call order. It outlives a test, so a
        /// test that reads it must clear it first.
        /// </summary>
        public static List<string> Calls { get; } = [];
        public bool HideAtCreation;
        public GameObject? Other;

        protected override void Awake()
        {
            Calls.Add($"awake {GameObject.Name}");
            // Hides the object from within its own Awake, before its OnEnable would run.
            if (HideAtCreation)
                GameObject.SetActive(false);
        }

        protected override void OnEnable() => Calls.Add($"enable {GameObject.Name}");

        protected override void Start() => Calls.Add($"start {GameObject.Name}");

        protected internal override void Update() => Calls.Add($"update {GameObject.Name}");

        protected override void OnDisable() => Calls.Add($"disable {GameObject.Name}");

        protected override void OnDestroy() => Calls.Add($"destroy {GameObject.Name}");
    }

    [Fact]
    public void Every_creation_step_of_a_scene_runs_before_any_first_frame_step()
    {
        Recorder.Calls.Clear();
        using var log = new DebugLog(null, false, () => 0);
        using var engine = new GameEngine(new EngineServices(log, new SettingsStore(null, log), new GameRandom(1), new FixedPlatform()));
        // The scene is registered before Boot, so its creation steps run under the engine's
        // control and can be recorded from the first one.
        engine.Scenes.Register(0, "A", scene =>
        {
            scene.CreateObject("one").AddComponent<Recorder>();
            GameObject page = scene.CreateObject("page");
            // The flag is set after AddComponent returns and still takes effect, so Awake must
            // wait until the scene's builder has finished.
            page.AddComponent<Recorder>().HideAtCreation = true;
            scene.CreateObject("child", page.Transform).AddComponent<Recorder>();
            scene.CreateObject("two").AddComponent<Recorder>();
        });
        engine.Boot(0);
        engine.Frame(0.016);

        // The page wakes and hides itself, so it gets no enable, start or update, and its child is
        // not even woken. Waking and enabling go object by object, but every start comes before
        // the first update.
        Assert.Equal(
            ["awake one", "enable one", "awake page", "awake two", "enable two", "start one", "start two", "update one", "update two"],
            Recorder.Calls);

        Recorder.Calls.Clear();
        engine.Find("one")!.SetActive(false);
        Assert.Null(engine.Find("child"));
        // Reached through the roots because Find passes over inactive objects, as the check on the
        // child shows. The page already woke, so it is only enabled and does not hide itself
        // again; the child wakes now for the first time.
        engine.Scenes.ActiveScene.Roots.Single(r => r.Name == "page").SetActive(true);
        Assert.Equal(["disable one", "enable page", "awake child", "enable child"], Recorder.Calls);
    }

    [Fact]
    public void Loading_a_scene_destroys_the_old_one_but_keeps_marked_objects()
    {
        using var f = new EngineFixture();
        var loaded = new List<(string, LoadSceneMode)>();
        f.Engine.Scenes.Register(1, "B", scene => scene.CreateObject("fresh"));
        f.Engine.Scenes.SceneLoaded += (s, mode) => loaded.Add((s.Name, mode));
        GameObject kept = f.Scene.CreateObject("kept");
        f.Engine.Scenes.DontDestroyOnLoad(kept);
        GameObject dropped = f.Scene.CreateObject("dropped");

        // The load is only asked for here. The old scene stays whole until the next frame, so code
        // that runs after the call can still use its objects.
        f.Engine.Scenes.LoadScene(1);
        Assert.NotNull(f.Engine.Find("dropped"));
        f.Frames(1);

        Assert.True(dropped.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, f.Engine.Find("kept"));
        Assert.NotNull(f.Engine.Find("fresh"));
        Assert.Equal([("B", LoadSceneMode.Single)], loaded);
    }

    [Fact]
    public void A_copy_of_a_template_points_at_its_own_parts_and_shares_outside_references()
    {
        using var f = new EngineFixture();
        GameObject outside = f.Scene.CreateObject("outside");
        GameObject template = f.Scene.CreateObject("car");
        template.Tag = "Traffic";
        GameObject wheel = f.Scene.CreateObject("wheel", template.Transform);
        Recorder r = template.AddComponent<Recorder>();
        r.Other = wheel;
        var owner = template.AddComponent<Owner>();
        owner.Parts.Add(wheel);
        owner.Target = outside;

        // References to parts inside the template are redirected to the copy's matching parts,
        // also within a list. A reference to an object outside it is kept as it is.
        GameObject copy = f.Engine.Instantiate(template);

        Assert.NotSame(template, copy);
        Assert.Equal("Traffic", copy.Tag);
        Transform copiedWheel = copy.Transform.Find("wheel")!;
        Assert.Same(copiedWheel.GameObject, copy.GetComponent<Recorder>()!.Other);
        Assert.Same(copiedWheel.GameObject, copy.GetComponent<Owner>()!.Parts.Single());
        Assert.Same(outside, copy.GetComponent<Owner>()!.Target);
        // The template's own list still holds its own wheel, so the copy did not write into a
        // shared list.
        Assert.Same(wheel, owner.Parts.Single());
    }

    private sealed class Owner : Component
    {
        public List<GameObject> Parts = [];
        public GameObject? Target;
    }
}
