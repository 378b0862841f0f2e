namespace BusDash.Engine.Core;

/// <summary>A named, tagged object of a scene with a transform, components and children.</summary>
public sealed class GameObject
{
    public const string UntaggedTag = "Untagged";

    private readonly List<Component> components = [];
    private bool activeSelf = true;

    internal GameObject(GameEngine engine, Scene scene, string name)
    {
        Engine = engine;
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public GameEngine Engine { get; }

    public Scene Scene { get; private set; }

    public string Name { get; set; }

    public string Tag { get; set; } = UntaggedTag;

    /// <summary>Physics layer, 0 to 31; which layers touch is set on the physics world.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public ListView<Component> Components => new(components);

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public bool IsDestroyed { get; private set; }

    /// <summary>Active in its hierarchy and in a scene whose objects are running.</summary>
    internal bool IsLive => !IsDestroyed && Scene.IsLive && ActiveInHierarchy;

    public void SetActive(bool active)
    {
        if (activeSelf == active)
            return;
        activeSelf = active;
        Engine.TouchStructure();
        RefreshActivation();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    internal Component AddComponent(Component component)
    {
        component.GameObject = this;
        components.Add(component);
        Engine.TouchStructure();
        component.SyncLifecycle();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
        {
            if (c is T match)
                return match;
        }
        return null;
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        if (GetComponent<T>() is T own)
            return own;
        foreach (Transform child in Transform.Children)
        {
            if (child.GameObject.GetComponentInChildren<T>(includeInactive) is T found)
                return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        Collect(this, found, includeInactive);
        return found;
    }

    public bool CompareTag(string tag) => Tag == tag;

    private static void Collect<T>(GameObject go, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy)
            return;
        foreach (Component c in go.components)
        {
            if (c is T match)
                into.Add(match);
        }
        foreach (Transform child in go.Transform.Children)
            Collect(child.GameObject, into, includeInactive);
    }

    public override string ToString() => Name;

    /// <summary>Applies the current activation state to every component of this object and its descendants.</summary>
    internal void RefreshActivation()
    {
        for (int i = 0; i < components.Count; i++)
            components[i].SyncLifecycle();
        int count = Transform.ChildCount;
        if (count == 0)
            return;
        // The children as they stand now (a step may add or remove some), on the engine's list kept for this
        // (a signal's lamps switch in steady frames): each level of the walk adds its own below the others' and takes them off again.
        List<Transform> kids = Engine.ActivationWalk;
        int first = kids.Count;
        for (int i = 0; i < count; i++)
            kids.Add(Transform.GetChild(i));
        try
        {
            for (int i = first; i < first + count; i++)
                kids[i].GameObject.RefreshActivation();
        }
        finally
        {
            kids.RemoveRange(first, kids.Count - first);
        }
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (Transform child in Transform.Children)
            child.GameObject.MoveToScene(scene);
    }

    /// <summary>Tears down this object and its descendants at once: children first, then own components.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed)
            return;
        foreach (Transform child in Transform.Children.ToArray())
            child.GameObject.DestroyNow();
        foreach (Component c in components.ToArray())
            c.RunDestroy();
        Engine.Tweens.Cancel(this);
        IsDestroyed = true;
        Engine.TouchStructure();
        if (Transform.Parent is null)
            Scene.RemoveRoot(this);
        else
            Transform.DetachFromParent();
    }
}
