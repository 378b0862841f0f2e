using System.Numerics;
using BusDash.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace BusDash.Engine.Physics;

/// <summary>
/// A shape on the ground plane that collides, or with <see cref="IsTrigger"/> only reports what enters
/// it. It belongs to the rigid body on its object or nearest above it; with none it stands still.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>Offset of the shape from its object, in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Rebuild();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a still one.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    internal Fixture? Fixture { get; set; }

    /// <summary>The shape in the body's space: <paramref name="offset"/> is this collider's centre there, <paramref name="angle"/> its turn.</summary>
    internal abstract Shape CreateShape(nkast.Aether.Physics2D.Common.Vector2 offset, float angle, Vector3 scale);

    protected override void OnEnable() => Engine.Physics.Attach(this);

    protected override void OnDisable() => Engine.Physics.Detach(this);

    protected internal override void ForgetCopiedState()
    {
        Fixture = null;
        AttachedRigidbody = null;
    }

    protected void Rebuild()
    {
        if (Fixture is not null)
        {
            Engine.Physics.Detach(this);
            Engine.Physics.Attach(this);
        }
    }
}
