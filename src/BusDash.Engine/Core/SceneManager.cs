using System.Globalization;

namespace BusDash.Engine.Core;

/// <summary>
/// Knows the scenes by build index and name, builds the requested one at the end of a frame in
/// place of the current one, and keeps the objects marked to survive scene loads. A scene built in
/// steps can be built over several frames behind its loading page (see <see cref="BuildsOverFrames"/>);
/// it still comes to life in one go once its last step is done, exactly as a scene built at once.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly Dictionary<int, SceneDefinition> byIndex = [];
    private (int? Index, string? Name)? pendingLoad;
    private (Scene Scene, IEnumerator<float> Steps)? building;

    /// <summary>Set when a loading page has just been put up: the frame that shows it first runs no steps, so it is drawn at once.</summary>
    private bool loadingPageUnseen;

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
        ActiveScene = new Scene(engine, "(none)", -1) { IsLive = true };
        KeptScene = new Scene(engine, "DontDestroyOnLoad", -1) { IsLive = true };
        loaded.Add(KeptScene);
    }

    /// <summary>Raised after a loaded scene's objects have run their creation and enable steps.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public Scene ActiveScene
    {
        get => loaded[0];
        private set
        {
            if (loaded.Count == 0)
                loaded.Add(value);
            else
                loaded[0] = value;
        }
    }

    /// <summary>The active scene, then the kept one.</summary>
    private readonly List<Scene> loaded = new(2);

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene KeptScene { get; }

    public bool IsLoadPending => pendingLoad is not null;

    /// <summary>Whether a scene is being built over frames behind its loading page, a slice of its steps each frame.</summary>
    public bool IsBuilding => building is not null;

    /// <summary>
    /// Whether a scene registered with steps and a loading page is built a slice of steps a frame
    /// while its loading page is shown (a window: the first frame comes sooner and the window stays
    /// responsive), or at once at the end of the frame that asked for it (a simulated run, whose
    /// frames then stay exactly as they were).
    /// </summary>
    public bool BuildsOverFrames { get; set; }

    /// <summary>The wall time a frame spends on the steps of a scene built over frames; at least one step runs each frame.</summary>
    public TimeSpan StepBudget { get; set; } = TimeSpan.FromMilliseconds(12);

    /// <summary>The share of the scene being built over frames that is done, from 0 to 1; 1 when nothing is being built.</summary>
    public float LoadProgress { get; private set; } = 1f;

    /// <summary>The active scene and the kept one.</summary>
    public ListView<Scene> LoadedScenes => new(loaded);

    public void Register(int buildIndex, string name, Action<Scene> build) =>
        byIndex[buildIndex] = new SceneDefinition(buildIndex, name, scene => AtOnce(build, scene), null);

    /// <summary>
    /// A scene built in steps: each item <paramref name="steps"/> yields is the share done so far.
    /// Over frames, <paramref name="loadingPage"/> builds the scene shown meanwhile, which can show <see cref="LoadProgress"/>.
    /// </summary>
    public void Register(int buildIndex, string name, Func<Scene, IEnumerable<float>> steps, Action<Scene> loadingPage) =>
        byIndex[buildIndex] = new SceneDefinition(buildIndex, name, steps, loadingPage);

    public bool Exists(string name) => byIndex.Values.Any(d => d.Name == name);

    /// <summary>Requests the scene with this build index; it replaces the current scene at the end of the frame.</summary>
    public void LoadScene(int buildIndex) => pendingLoad = (buildIndex, null);

    /// <summary>Requests the scene with this name; it replaces the current scene at the end of the frame.</summary>
    public void LoadScene(string name) => pendingLoad = (null, name);

    /// <summary>Moves a root object (with its children) out of the current scene so that loads keep it.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.Transform.Parent is not null)
        {
            engine.Log.Warning($"DontDestroyOnLoad only works for root objects; '{go.Name}' has a parent.");
            return;
        }
        if (go.Scene == KeptScene)
            return;
        go.Scene.RemoveRoot(go);
        KeptScene.AddRoot(go);
    }

    internal void ApplyPendingLoad()
    {
        if (pendingLoad is { } load)
        {
            pendingLoad = null;
            Load(load.Index, load.Name);
        }
        else if (building is not null)
            ContinueBuilding();
    }

    /// <summary>Builds the requested scene; kept out of <see cref="ApplyPendingLoad"/>, which runs every frame, since the closure of the lookup by name is made on entry to the method that holds it.</summary>
    private void Load(int? index, string? name)
    {
        SceneDefinition? definition = index is int i ? byIndex.GetValueOrDefault(i) : byIndex.Values.FirstOrDefault(d => d.Name == name);
        if (definition is null)
        {
            engine.Log.Error($"Scene '{name ?? index?.ToString(CultureInfo.InvariantCulture)}' cannot be loaded: it is not in the build.");
            return;
        }
        if (building is (Scene abandoned, IEnumerator<float> abandonedSteps))
        {
            building = null;
            abandonedSteps.Dispose();
            abandoned.DestroyAll();
        }
        ActiveScene.DestroyAll();
        var scene = new Scene(engine, definition.Name, definition.BuildIndex);
        IEnumerator<float> steps = definition.Steps(scene).GetEnumerator();
        if (BuildsOverFrames && definition.LoadingPage is Action<Scene> loadingPage)
        {
            var page = new Scene(engine, definition.Name + " (loading)", -1);
            ActiveScene = page;
            Build(page, loadingPage);
            LoadProgress = 0;
            page.Activate();
            engine.TouchStructure();
            building = (scene, steps);
            loadingPageUnseen = true;
            return;
        }
        ActiveScene = scene;
        while (Step(scene, steps))
        {
        }
        LoadProgress = 1f;
        Activate(scene);
    }

    /// <summary>Runs the steps of the scene being built until this frame's budget is spent; brings it to life after its last.</summary>
    private void ContinueBuilding()
    {
        if (loadingPageUnseen)
        {
            loadingPageUnseen = false;
            return;
        }
        (Scene scene, IEnumerator<float> steps) = building!.Value;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool more;
        do
        {
            more = Step(scene, steps);
        }
        while (more && System.Diagnostics.Stopwatch.GetElapsedTime(start) < StepBudget);
        if (more)
            return;
        building = null;
        LoadProgress = 1f;
        ActiveScene.DestroyAll();
        ActiveScene = scene;
        Activate(scene);
    }

    /// <summary>Runs one step; false once the build is over, also when it failed.</summary>
    private bool Step(Scene scene, IEnumerator<float> steps)
    {
        try
        {
            if (!steps.MoveNext())
                return false;
            LoadProgress = Math.Clamp(steps.Current, 0f, 1f);
            return true;
        }
        catch (Exception e)
        {
            engine.Log.Error($"Building scene '{scene.Name}' failed: {e}");
            return false;
        }
    }

    private void Build(Scene scene, Action<Scene> build)
    {
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            engine.Log.Error($"Building scene '{scene.Name}' failed: {e}");
        }
    }

    private void Activate(Scene scene)
    {
        scene.Activate();
        engine.TouchStructure();
        foreach (Action<Scene, LoadSceneMode> handler in SceneLoaded?.GetInvocationList().Cast<Action<Scene, LoadSceneMode>>() ?? [])
        {
            try
            {
                handler(scene, LoadSceneMode.Single);
            }
            catch (Exception e)
            {
                engine.Log.Error($"A scene-loaded handler failed: {e}");
            }
        }
    }

    private static IEnumerable<float> AtOnce(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield break;
    }

    private sealed record SceneDefinition(int BuildIndex, string Name, Func<Scene, IEnumerable<float>> Steps, Action<Scene>? LoadingPage);
}
