using System.Collections;
using BusDash.Engine.Physics;
using BusDash.Engine.Scheduling;

namespace BusDash.Engine.Core;

/// <summary>
/// A behaviour attached to a game object. The engine drives its life cycle:
/// creation (Awake) → enabled (OnEnable) → first frame (Start) → every frame (Update) →
/// late every frame (LateUpdate) → disabled (OnDisable) / destroyed (OnDestroy).
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public GameEngine Engine => GameObject.Engine;

    /// <summary>The services of the scene this component's object is in.</summary>
    public SceneServices Services => GameObject.Scene.Services;

    /// <summary>Whether the engine runs this component while its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            Engine.TouchStructure();
            SyncLifecycle();
        }
    }

    public bool IsActiveAndEnabled => enabled && GameObject.IsLive;

    internal bool Awoken { get; private set; }

    internal bool Started { get; private set; }

    internal bool EnableNotified { get; private set; }

    internal bool Destroyed { get; private set; }

    /// <summary>Which per-frame and per-step methods this component's type really has, so the loop calls no empty ones.</summary>
    internal ComponentHooks Hooks => hooks ??= ComponentHooks.Of(GetType());

    private ComponentHooks? hooks;

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    /// <summary>Every physics step, before the world moves, on the scaled clock.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>A collider entered a trigger volume of this object (or this object's collider entered one).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>A solid contact began between this object and another.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Clears what a copy must not share with its template (handles to engine resources).</summary>
    protected internal virtual void ForgetCopiedState() { }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Engine.Scheduler.Schedule(this, methodName, delay, null);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Engine.Scheduler.Schedule(this, methodName, delay, repeatRate);

    public void CancelInvoke(string methodName) => Engine.Scheduler.Cancel(this, methodName);

    public void CancelInvoke() => Engine.Scheduler.CancelAll(this);

    public bool IsInvoking(string methodName) => Engine.Scheduler.IsScheduled(this, methodName);

    /// <summary>Starts a timed task owned by this component; it runs up to its first wait at once.</summary>
    public TimedTask? StartCoroutine(IEnumerator routine) => Engine.Tasks.Start(this, routine);

    /// <summary>Starts the timed task returned by this component's parameterless method <paramref name="methodName"/>.</summary>
    public TimedTask? StartCoroutine(string methodName) => Engine.Tasks.Start(this, methodName);

    public void StopCoroutine(TimedTask task) => Engine.Tasks.Stop(task);

    public void StopAllCoroutines() => Engine.Tasks.StopAll(this);

    /// <summary>A field-by-field copy that has not yet run any life-cycle step.</summary>
    internal Component CopyForTemplate()
    {
        var copy = (Component)MemberwiseClone();
        copy.Awoken = false;
        copy.Started = false;
        copy.EnableNotified = false;
        copy.Destroyed = false;
        copy.ForgetCopiedState();
        return copy;
    }

    /// <summary>Brings the component's notifications in line with whether it should now be running.</summary>
    internal void SyncLifecycle()
    {
        if (Destroyed)
            return;
        if (GameObject.IsLive && !Awoken)
        {
            Awoken = true;
            Run(Step.Awake);
        }
        bool shouldRun = enabled && GameObject.IsLive && !Destroyed;
        if (shouldRun && !EnableNotified)
        {
            EnableNotified = true;
            Run(Step.OnEnable);
        }
        else if (!shouldRun && EnableNotified)
        {
            EnableNotified = false;
            Engine.Tasks.StopAll(this);
            Run(Step.OnDisable);
        }
    }

    internal void RunStart()
    {
        Started = true;
        Run(Step.Start);
    }

    internal void RunDestroy()
    {
        if (Destroyed)
            return;
        if (EnableNotified)
        {
            EnableNotified = false;
            Run(Step.OnDisable);
        }
        Destroyed = true;
        Engine.Scheduler.CancelAll(this);
        Engine.Tasks.StopAll(this);
        if (Awoken)
            Run(Step.OnDestroy);
    }

    /// <summary>Runs one engine callback; a fault is logged and never escapes into the loop.</summary>
    internal void Guard(string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            LogFault(step, e);
        }
    }

    /// <summary>The engine's parameterless callbacks, which <see cref="Run(Step)"/> calls.</summary>
    internal enum Step
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        FixedUpdate,
        OnDisable,
        OnDestroy,
    }

    /// <summary>Runs one callback, guarded like <see cref="Guard"/> but without a delegate, which would be a new object at every call of every frame.</summary>
    internal void Run(Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Awake: Awake(); break;
                case Step.OnEnable: OnEnable(); break;
                case Step.Start: Start(); break;
                case Step.Update: Update(); break;
                case Step.LateUpdate: LateUpdate(); break;
                case Step.FixedUpdate: FixedUpdate(); break;
                case Step.OnDisable: OnDisable(); break;
                default: OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            LogFault(step.ToString(), e);
        }
    }

    internal void RunTriggerEnter(Collider other)
    {
        try
        {
            OnTriggerEnter(other);
        }
        catch (Exception e)
        {
            LogFault(nameof(OnTriggerEnter), e);
        }
    }

    internal void RunTriggerExit(Collider other)
    {
        try
        {
            OnTriggerExit(other);
        }
        catch (Exception e)
        {
            LogFault(nameof(OnTriggerExit), e);
        }
    }

    internal void RunCollisionEnter(Collision collision)
    {
        try
        {
            OnCollisionEnter(collision);
        }
        catch (Exception e)
        {
            LogFault(nameof(OnCollisionEnter), e);
        }
    }

    private void LogFault(string step, Exception e) => Engine.Log.Error($"{GetType().Name}.{step} on '{GameObject.Name}' failed: {e}");
}
