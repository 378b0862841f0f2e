using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Logging;

namespace BusDash.Engine.Tweens;

/// <summary>
/// Move, scale and value animations of objects. A tween whose start value is not given takes the
/// object's value when its delay ends, so it continues from wherever the object is by then.
/// </summary>
public sealed class TweenRunner
{
    private readonly GameClock clock;
    private readonly DebugLog log;
    private readonly List<Tween> tweens = [];

    /// <summary>The tweens as they stood when this frame's pass began, in a list kept for every frame.</summary>
    private readonly List<Tween> running = [];

    public TweenRunner(GameClock clock, DebugLog log)
    {
        this.clock = clock;
        this.log = log;
    }

    public int Count => tweens.Count;

    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public Tween MoveLocal(GameObject target, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Add(new Tween(target, duration,
            e => target.Transform.LocalPosition = Vector3.Lerp(from, to, e),
            () => from = target.Transform.LocalPosition));
    }

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public Tween Move(GameObject target, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Add(new Tween(target, duration,
            e => target.Transform.Position = Vector3.Lerp(from, to, e),
            () => from = target.Transform.Position));
    }

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public Tween Scale(GameObject target, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Add(new Tween(target, duration,
            e => target.Transform.LocalScale = Vector3.Lerp(from, to, e),
            () => from = target.Transform.LocalScale));
    }

    /// <summary>Animates a number from <paramref name="from"/> to <paramref name="to"/>, reporting every step.</summary>
    public Tween Value(GameObject owner, float from, float to, float duration, Action<float> onUpdate) =>
        Add(new Tween(owner, duration, e => onUpdate(from + (to - from) * e), null));

    /// <summary>Stops every tween of <paramref name="target"/> where it stands.</summary>
    public void Cancel(GameObject target)
    {
        foreach (Tween t in tweens)
        {
            if (t.Target == target)
                t.Cancel();
        }
    }

    public bool IsTweening(GameObject target) => tweens.Exists(t => t.Target == target && !t.IsDone);

    public void Update()
    {
        running.AddRange(tweens);
        foreach (Tween tween in running)
        {
            if (tween.Target.IsDestroyed)
            {
                tween.Cancel();
                continue;
            }
            try
            {
                tween.Advance(clock.DeltaTime, clock.UnscaledDeltaTime);
            }
            catch (Exception e)
            {
                tween.Cancel();
                log.Error($"Tween on '{tween.Target.Name}' failed: {e}");
            }
        }
        running.Clear();
        tweens.RemoveAll(t => t.IsDone);
    }

    private Tween Add(Tween tween)
    {
        tweens.Add(tween);
        return tween;
    }
}
