using BusDash.Engine.Core;
using BusDash.Kit;

namespace BusDash.Frontend;

/// <summary>
/// Turns its object slowly about the vertical axis, like a showroom stand. While the player turns the
/// view with <see cref="Rig"/>, and for <see cref="RestSeconds"/> after, it holds still, so the side
/// the player turned to stays in view.
/// </summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 18f;
    public float RestSeconds = 4f;
    public CameraMovementHandler? Rig;

    protected override void Update()
    {
        if (Rig is not null && Engine.Clock.RealTime - Rig.LastTouchedAt < RestSeconds)
            return;
        var angles = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = angles with { Y = (angles.Y + DegreesPerSecond * Engine.Clock.UnscaledDeltaTime) % 360f };
    }
}
