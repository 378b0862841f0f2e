using BusDash.Platform;

namespace BusDash.Frontend;

/// <summary>Turns its object slowly about the vertical axis, like a showroom stand.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 18f;

    protected internal override void Update()
    {
        var angles = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = angles with { Y = (angles.Y + DegreesPerSecond * Engine.Clock.UnscaledDeltaTime) % 360f };
    }
}
