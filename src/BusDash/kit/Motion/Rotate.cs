using BusDash.Engine.Core;

namespace BusDash.Kit.Motion;

/// <summary>Spins its object at a steady rate about its axes, degrees a second times <see cref="speed"/>.</summary>
public sealed class Rotate : Component
{
    public int speed = 1;
    public int xRotation;
    public int yRotation;
    public int zRotation;

    protected override void Update()
    {
        float step = Engine.Clock.DeltaTime * speed;
        var a = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new((a.X + xRotation * step) % 360f, (a.Y + yRotation * step) % 360f, (a.Z + zRotation * step) % 360f);
    }
}
