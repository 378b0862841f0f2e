using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace BusDash.Engine.Physics;

/// <summary>A circle on the ground plane, its radius scaled by the larger of the object's x and z scale.</summary>
public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Rebuild();
        }
    }

    internal override Shape CreateShape(AVector2 offset, float angle, Vector3 scale) =>
        new CircleShape(MathF.Max(0.01f, radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z))), 1f) { Position = offset };
}
