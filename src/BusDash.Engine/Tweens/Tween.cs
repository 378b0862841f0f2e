using BusDash.Engine.Core;

namespace BusDash.Engine.Tweens;

/// <summary>One running animation of a value of an object; configured fluently.</summary>
public sealed class Tween
{
    private readonly Action<float> apply;
    private readonly Action? capture;
    private bool begun;
    private float elapsed;

    internal Tween(GameObject target, float duration, Action<float> apply, Action? capture)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        this.apply = apply;
        this.capture = capture;
    }

    public GameObject Target { get; }

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.Linear;

    /// <summary>Runs on unscaled time, so it keeps moving while the game is frozen.</summary>
    public bool IgnoresTimeScale { get; private set; }

    public bool IsDone { get; private set; }

    private Action? completed;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoresTimeScale = ignore;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        completed += action;
        return this;
    }

    /// <summary>Stops this tween where it stands.</summary>
    public void Cancel() => IsDone = true;

    /// <summary>Advances by this frame's time; applies the eased value once the delay is over.</summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (IsDone)
            return;
        elapsed += IgnoresTimeScale ? unscaledDelta : scaledDelta;
        if (elapsed < Delay)
            return;
        if (!begun)
        {
            begun = true;
            capture?.Invoke();
        }
        float t = Duration <= 0 ? 1f : Math.Min(1f, (elapsed - Delay) / Duration);
        apply(Easing.Evaluate(Ease, t));
        if (t >= 1f)
        {
            IsDone = true;
            completed?.Invoke();
        }
    }
}
