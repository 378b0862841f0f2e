namespace BusDash.Platform;

/// <summary>
/// Knows the scenes by build index and name, builds the requested one at the end of a frame in
/// place of the current one, and keeps the objects marked to survive scene loads.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly Dictionary<int, SceneDefinition> byIndex = [];
    private (int? Index, string? Name)? pendingLoad;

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

    /// <summary>The active scene and the kept one.</summary>
    public ListView<Scene> LoadedScenes => new(loaded);

    public void Register(int buildIndex, string name, Action<Scene> build) =>
        byIndex[buildIndex] = new SceneDefinition(buildIndex, name, build);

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
        if (pendingLoad is not { } load)
            return;
        pendingLoad = null;
        Load(load.Index, load.Name);
    }

    /// <summary>Builds the requested scene; kept out of <see cref="ApplyPendingLoad"/>, which runs every frame, since the closure of the lookup by name is made on entry to the method that holds it.</summary>
    private void Load(int? index, string? name)
    {
        SceneDefinition? definition = index is int i ? byIndex.GetValueOrDefault(i) : byIndex.Values.FirstOrDefault(d => d.Name == name);
        if (definition is null)
        {
            engine.Log.Error($"Scene '{name ?? index.ToString()}' cannot be loaded: it is not in the build.");
            return;
        }
        ActiveScene.DestroyAll();
        var scene = new Scene(engine, definition.Name, definition.BuildIndex);
        ActiveScene = scene;
        try
        {
            definition.Build(scene);
        }
        catch (Exception e)
        {
            engine.Log.Error($"Building scene '{scene.Name}' failed: {e}");
        }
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

    private sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Build);
}
