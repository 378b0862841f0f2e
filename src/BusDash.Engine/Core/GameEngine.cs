using BusDash.Engine.Audio;
using BusDash.Engine.Bridge;
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Engine.Logging;
using BusDash.Engine.Net;
using BusDash.Engine.Notifications;
using BusDash.Engine.Online;
using BusDash.Engine.Physics;
using BusDash.Engine.Render;
using BusDash.Engine.Scheduling;
using BusDash.Engine.Settings;
using BusDash.Engine.Tweens;
using BusDash.Engine.UI;

namespace BusDash.Engine.Core;

/// <summary>
/// One running game: its clock, scenes, scheduling, tweens, UI, input, settings and log. A host
/// creates it, feeds input and calls <see cref="Frame"/> once per frame. Nothing in the engine is
/// static state: what the engine's parts keep between frames (the world renderer's chunks, the UI's
/// canvases, each scene's services) is owned by the engine or its scenes, so several engines can run
/// side by side. The only statics are constants and what is learnt once of a type's code (which
/// methods a component type overrides or has by name), the same for every engine.
/// </summary>
public sealed class GameEngine : IDisposable
{
    /// <summary>The longest frame the clock accepts; a longer stall is taken as this much time.</summary>
    public const double MaxFrameTime = 0.25;

    private readonly List<Component> frameComponents = [];
    private long collectedVersion = -1;
    private readonly List<GameObject> pendingDestroy = [];
    private readonly List<IDisposable> tiedResources = [];

    public GameEngine(EngineServices services)
    {
        Log = services.Log;
        Settings = services.Settings;
        Random = services.Random;
        Platform = services.Platform;
        Downloads = services.Downloads ?? new Downloads();
        Deployment = services.Deployment ?? new DeploymentSettings { ConfigHost = DeploymentSettings.NoHost };
        Online = services.Online ?? OnlineServices.Off();
        Desktop = services.Desktop ?? DesktopNotifications.Off(Log);
        WallClock = services.WallClock ?? TimeProvider.System;
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock.Scaled, Log);
        Tasks = new TaskRunner(Clock, Log);
        Tweens = new TweenRunner(Clock, Log);
        Scenes = new SceneManager(this);
        Ui = new UiSystem(this);
        Window = new GameWindow(Log);
        Audio = new AudioSystem(Clock);
        Physics = new PhysicsWorld(this);
        Solids = new SolidVolumes(this);
        Messages = new BridgeMessages(this);
        WebViews = new WebViewBridge(this, Clock.Unscaled);
    }

    public GameClock Clock { get; }

    /// <summary>
    /// The date and time of day (as UTC) and the local time zone, for what is kept across runs; frames
    /// run on <see cref="Clock"/>. A test fixes it, so that no result depends on when or where it runs.
    /// </summary>
    public TimeProvider WallClock { get; }

    public Scheduler Scheduler { get; }

    public TaskRunner Tasks { get; }

    public TweenRunner Tweens { get; }

    public SceneManager Scenes { get; }

    public UiSystem Ui { get; }

    public InputState Input { get; } = new();

    /// <summary>The keys the player drives and pauses with (the defaults until the game sets the player's own).</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>The window's focus and full-screen mode.</summary>
    public GameWindow Window { get; }

    public AudioSystem Audio { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>The still solids of the loaded scenes, for what must keep out of them.</summary>
    public SolidVolumes Solids { get; }

    public SettingsStore Settings { get; }

    public DebugLog Log { get; }

    public GameRandom Random { get; }

    /// <summary>What the engine reaches outside itself: network state, URL opener, quitting.</summary>
    public IPlatformServices Platform { get; }

    /// <summary>HTTP GET of documents and pictures within time and size limits.</summary>
    public Downloads Downloads { get; }

    /// <summary>What the deployment decided: configuration host (its address once resolved), package identifier, store address.</summary>
    public DeploymentSettings Deployment { get; }

    /// <summary>The clients of the game's service (players, leaderboard and achievements, notifications).</summary>
    public OnlineServices Online { get; }

    /// <summary>Notifications shown on the desktop beside the game's own window, where the desktop offers them.</summary>
    public DesktopNotifications Desktop { get; }

    /// <summary>What <see cref="WorldRenderer"/> keeps of this engine's world between frames.</summary>
    internal WorldRenderer.StaticCache WorldRendererCache { get; } = new();

    /// <summary>The live canvases <see cref="UiTree"/> last gathered in this engine.</summary>
    internal UiTree.Gathered UiTreeCanvases { get; } = new();

    /// <summary>Messages of the platform side to the game's operations, delivered at the start of each frame.</summary>
    public BridgeMessages Messages { get; }

    /// <summary>The platform side of the web views (toasts, more games, the exit page), called by method name.</summary>
    public WebViewBridge WebViews { get; }

    /// <summary>
    /// Waits until the downloads, service calls and desktop notifications under way have answered. A
    /// run on the simulated clock does so before each frame, so what arrives does not depend on how
    /// fast the machine is.
    /// </summary>
    public void WaitForInFlight()
    {
        Downloads.WaitForInFlight();
        Online.Connection.WaitForInFlight();
        Desktop.WaitForInFlight();
    }

    /// <summary>Whether a download, a service call or a desktop notification is on its way, whose answer a frame will read.</summary>
    public bool HasInFlight => Downloads.HasInFlight || Online.Connection.HasInFlight || Desktop.HasInFlight;

    /// <summary>
    /// How long, in real seconds, the engine can go without a frame and miss nothing it knows is
    /// coming: no time while a scene is being built over frames or is to be loaded, a tween runs, a
    /// timed task waits for the next frame or for a condition that holds now, a bridge message waits or
    /// an answer is on its way (<see cref="HasInFlight"/>); otherwise until the
    /// next delayed call or timed wait falls due on its clock, at most <paramref name="longest"/>. What
    /// a component does in its own update, or when a condition a task waits for comes to hold, is not
    /// known here, so a host that waits bounds the wait.
    /// </summary>
    public double IdleFor(double longest)
    {
        if (Scenes.IsBuilding || Scenes.IsLoadPending || Tweens.Count > 0 || Messages.Pending > 0 || HasInFlight)
            return 0;
        double idle = Math.Min(longest, Tasks.UntilNextResume());
        if (Scheduler.NextDueAt is double due && Clock.TimeScale > 0)
            idle = Math.Min(idle, (due - Clock.Time) / Clock.TimeScale);
        return Math.Max(0, idle);
    }

    /// <summary>Set once something asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Loads the first scene at once, before the first frame.</summary>
    public void Boot(int buildIndex)
    {
        Scenes.LoadScene(buildIndex);
        Scenes.ApplyPendingLoad();
    }

    /// <summary>Advances one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Frame(double realDelta)
    {
        Clock.Advance(Math.Clamp(realDelta, 0, MaxFrameTime));
        WebViews.Update();
        Messages.Deliver();
        Input.Touches.Update(Input);
        Ui.ProcessPointer(Input);
        Ui.ProcessNavigation(Input);
        CollectLiveComponents();
        foreach (Component c in frameComponents)
        {
            if (!c.Started && c.IsActiveAndEnabled)
                c.RunStart();
        }
        Physics.Simulate(Clock.DeltaTime, frameComponents);
        foreach (Component c in frameComponents)
        {
            if (c.Hooks.Update && c.Started && c.IsActiveAndEnabled)
                c.Run(Component.Step.Update);
        }
        Scheduler.Update();
        Tasks.Update();
        Tweens.Update();
        foreach (Component c in frameComponents)
        {
            if (c.Hooks.LateUpdate && c.Started && c.IsActiveAndEnabled)
                c.Run(Component.Step.LateUpdate);
        }
        ApplyDestroys();
        Scenes.ApplyPendingLoad();
        Audio.Update();
    }

    /// <summary>Creates an object at the root of the active scene, or under <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) =>
        (parent?.GameObject.Scene ?? Scenes.ActiveScene).CreateObject(name, parent);

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (!go.IsDestroyed && !pendingDestroy.Contains(go))
            pendingDestroy.Add(go);
    }

    /// <summary>A copy of <paramref name="template"/> and its children, with references inside it pointing into the copy.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null) => ObjectCloner.Clone(template, parent, this);

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public GameObject? Find(string name) => FindFirst(go => go.Name == name);

    /// <summary>The first active object with this tag in the loaded scenes.</summary>
    public GameObject? FindWithTag(string tag) => FindFirst(go => go.Tag == tag);

    /// <summary>Every active object with this tag in the loaded scenes.</summary>
    public List<GameObject> FindAllWithTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (Scene scene in Scenes.LoadedScenes)
        {
            foreach (GameObject root in scene.Roots)
                Collect(root, go => go.Tag == tag, found, firstOnly: false);
        }
        return found;
    }

    /// <summary>The first component of type T on an active object of the loaded scenes.</summary>
    public T? FindComponent<T>() where T : Component
    {
        foreach (Scene scene in Scenes.LoadedScenes)
        {
            foreach (GameObject root in scene.Roots)
            {
                if (root.GetComponentInChildren<T>() is T found)
                    return found;
            }
        }
        return null;
    }

    /// <summary>Grows whenever an object is made, destroyed, shown, hidden, moved in the hierarchy or given a component, or a component is switched.</summary>
    public long StructureVersion { get; private set; }

    internal void TouchStructure() => StructureVersion++;

    /// <summary>The children that <see cref="GameObject.RefreshActivation"/> is walking, level under level.</summary>
    internal List<Transform> ActivationWalk { get; } = [];

    /// <summary>Disposes <paramref name="resource"/> together with the engine.</summary>
    public void TieLifetime(IDisposable resource) => tiedResources.Add(resource);

    public void Dispose()
    {
        foreach (IDisposable resource in tiedResources)
            resource.Dispose();
        tiedResources.Clear();
        Audio.Dispose();
        Downloads.Dispose();
        Online.Dispose();
        Desktop.Dispose();
        Log.Dispose();
    }

    private GameObject? FindFirst(Func<GameObject, bool> match)
    {
        var found = new List<GameObject>(1);
        foreach (Scene scene in Scenes.LoadedScenes)
        {
            foreach (GameObject root in scene.Roots)
            {
                Collect(root, match, found, firstOnly: true);
                if (found.Count > 0)
                    return found[0];
            }
        }
        return null;
    }

    private static void Collect(GameObject go, Func<GameObject, bool> match, List<GameObject> into, bool firstOnly)
    {
        if (!go.ActiveSelf)
            return;
        if (match(go))
        {
            into.Add(go);
            if (firstOnly)
                return;
        }
        foreach (Transform child in go.Transform.Children)
        {
            Collect(child.GameObject, match, into, firstOnly);
            if (firstOnly && into.Count > 0)
                return;
        }
    }

    /// <summary>The components to run this frame, gathered again only when the scene's structure has changed.</summary>
    private void CollectLiveComponents()
    {
        if (collectedVersion == StructureVersion)
            return;
        collectedVersion = StructureVersion;
        frameComponents.Clear();
        foreach (Scene scene in Scenes.LoadedScenes)
        {
            foreach (GameObject root in scene.Roots)
                CollectLive(root);
        }
    }

    private void CollectLive(GameObject go)
    {
        if (!go.ActiveSelf)
            return;
        // A started component with nothing to do per frame or per step (a mesh, a collider, a marker)
        // is left out: a street holds thousands of them.
        foreach (Component c in go.Components)
        {
            if (c.Enabled && (!c.Started || c.Hooks.Update || c.Hooks.LateUpdate || c.Hooks.FixedUpdate))
                frameComponents.Add(c);
        }
        foreach (Transform child in go.Transform.Children)
            CollectLive(child.GameObject);
    }

    private void ApplyDestroys()
    {
        while (pendingDestroy.Count > 0)
        {
            GameObject go = pendingDestroy[^1];
            pendingDestroy.RemoveAt(pendingDestroy.Count - 1);
            go.DestroyNow();
        }
    }
}
