namespace BusDash.Engine.Core;

/// <summary>A scene: a named set of root objects with a build index, and the services it offers them.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];

    internal Scene(GameEngine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
        Services = new SceneServices(name);
    }

    public GameEngine Engine { get; }

    public string Name { get; }

    public int BuildIndex { get; }

    public List<GameObject> Roots => roots;

    /// <summary>What this scene offers its components by type; emptied when the scene is unloaded.</summary>
    public SceneServices Services { get; }

    /// <summary>False while the scene is being built: creation steps wait until every object exists.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>Creates an object at the root of this scene, or under <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(Engine, this, name);
        Engine.TouchStructure();
        if (parent is null)
            AddRoot(go);
        else
            go.Transform.SetParent(parent);
        return go;
    }

    internal void AddRoot(GameObject go)
    {
        go.MoveToScene(this);
        roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    /// <summary>Marks the scene live and runs the creation and enable steps of all its objects.</summary>
    internal void Activate()
    {
        IsLive = true;
        foreach (GameObject root in roots.ToArray())
            root.RefreshActivation();
    }

    internal void DestroyAll()
    {
        foreach (GameObject root in roots.ToArray())
            root.DestroyNow();
        IsLive = false;
        Services.Clear();
    }
}
