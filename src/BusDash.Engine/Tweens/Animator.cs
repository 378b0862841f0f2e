using BusDash.Engine.Core;

namespace BusDash.Engine.Tweens;

/// <summary>
/// Plays a looping animation on its object while enabled: every frame the clip is told how long it
/// has been running (unscaled time) and poses the object for that moment. Enabling it again starts over.
/// </summary>
public sealed class Animator : Component
{
    private double startedAt;

    /// <summary>Poses the object for a moment of the animation, in seconds since it started.</summary>
    public Action<GameObject, double>? Clip { get; set; }

    public double Time => Engine.Clock.RealTime - startedAt;

    protected override void OnEnable() => startedAt = Engine.Clock.RealTime;

    protected internal override void Update() => Clip?.Invoke(GameObject, Time);
}
