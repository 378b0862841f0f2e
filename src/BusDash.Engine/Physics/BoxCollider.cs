/*
 * Gives the physics world a rectangle for its fixture, turned and placed in the body's space;
 * resizing swaps out a fixture already built.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace BusDash.Engine.Physics;

/// <summary>A box on the ground plane: its x and z size count, scaled by the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            // Only queues the collider again; the new shape is made before the next step or ray
            // cast.
            Rebuild();
        }
    }

    internal override Shape CreateShape(AVector2 offset, float angle, Vector3 scale)
    {
        // Half extents: size 2 at scale -3 gives 3. The floor keeps a zero size from collapsing
        // the polygon.
        float hx = MathF.Max(0.01f, MathF.Abs(size.X * scale.X) / 2), hy = MathF.Max(0.01f, MathF.Abs(size.Z * scale.Z) / 2);
        Vertices box = PolygonTools.CreateRectangle(hx, hy, offset, angle);
        return new PolygonShape(box, 1f);
    }
}
