using System.Numerics;
using BusDash.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace BusDash.Engine.Physics;

/// <summary>
/// A body the physics world moves on the ground plane: its object's x and z and its turn about y.
/// Forces in newtons, masses in kilograms, speeds in metres a second, turns in degrees.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool isKinematic;
    private Vector3 centerOfMass;

    public float Mass
    {
        get => mass;
        set
        {
            mass = MathF.Max(0.001f, value);
            ApplyMass();
        }
    }

    /// <summary>Linear damping: the share of speed lost each second, roughly.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = MathF.Max(0, value);
            if (Body is not null)
                Body.LinearDamping = drag;
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = MathF.Max(0, value);
            if (Body is not null)
                Body.AngularDamping = angularDrag;
        }
    }

    /// <summary>A kinematic body moves only as code says and is never pushed by contacts.</summary>
    /// <summary>A kinematic body stands still where it is put: forces and contacts do not move it.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            if (Body is not null)
            {
                Body.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
                if (value)
                    (Body.LinearVelocity, Body.AngularVelocity) = (default, 0);
                ApplyMass();
            }
        }
    }

    /// <summary>Where the mass is centred, in the object's local space (height ignored).</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            centerOfMass = value;
            ApplyMass();
        }
    }

    /// <summary>Draw the object between the last two physics states instead of at the last one.</summary>
    public bool Interpolate { get; set; }

    public Vector3 Velocity
    {
        get => Body is null ? Vector3.Zero : PlaneMath.ToWorld(Body.LinearVelocity);
        set
        {
            if (Body is not null)
                Body.LinearVelocity = PlaneMath.ToPlane(value);
        }
    }

    /// <summary>Turn rate in degrees a second, clockwise seen from above.</summary>
    public float AngularVelocity
    {
        get => Body is null ? 0 : PlaneMath.ToYaw(Body.AngularVelocity);
        set
        {
            if (Body is not null)
                Body.AngularVelocity = PlaneMath.ToAngle(value);
        }
    }

    public bool IsSleeping => Body is { Awake: false };

    internal Body? Body { get; set; }

    private List<WheelCollider> wheels = [];

    /// <summary>The enabled wheel colliders that carry this body.</summary>
    internal List<WheelCollider> WheelList => wheels;

    internal void AddWheel(WheelCollider wheel)
    {
        if (!wheels.Contains(wheel))
            wheels.Add(wheel);
    }

    internal void RemoveWheel(WheelCollider wheel) => wheels.Remove(wheel);

    /// <summary>The enabled rigid body on this transform or the nearest above it.</summary>
    internal static Rigidbody? Above(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Rigidbody>() is { IsActiveAndEnabled: true } rb)
                return rb;
        }
        return null;
    }

    internal Vector3 LastPosition { get; set; }

    internal float LastYaw { get; set; }

    internal (Vector3 Position, float Yaw) Previous { get; set; }

    public void Sleep()
    {
        if (Body is not null)
            Body.Awake = false;
    }

    public void WakeUp()
    {
        if (Body is not null)
            Body.Awake = true;
    }

    public void AddForce(Vector3 force) => Body?.ApplyForce(PlaneMath.ToPlane(force));

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint) => Body?.ApplyForce(PlaneMath.ToPlane(force), PlaneMath.ToPlane(worldPoint));

    /// <summary>A force given in the object's own axes (z forward).</summary>
    public void AddRelativeForce(Vector3 force) => AddForce(Vector3.Transform(force, Transform.Rotation));

    /// <summary>A turning force in newton metres, clockwise seen from above.</summary>
    public void AddTorque(float torque) => Body?.ApplyTorque(-torque);

    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Body is null ? Vector3.Zero : PlaneMath.ToWorld(Body.GetLinearVelocityFromWorldPoint(PlaneMath.ToPlane(worldPoint)));

    /// <summary>Moves the body to a place at once, as a teleport.</summary>
    public void MovePosition(Vector3 position)
    {
        Transform.Position = position;
        Body?.SetTransform(PlaneMath.ToPlane(position), Body.Rotation);
        LastPosition = Transform.Position;
    }

    /// <summary>Puts the body at a place and heading at once, standing still, with nothing left over to draw between where it was and where it is.</summary>
    public void Teleport(Vector3 position, float yaw)
    {
        Transform.Position = position;
        Transform.Yaw = yaw;
        Body?.SetTransform(PlaneMath.ToPlane(position), PlaneMath.ToAngle(yaw));
        (LastPosition, LastYaw) = (Transform.Position, Transform.Yaw);
        Previous = (LastPosition, LastYaw);
        Velocity = Vector3.Zero;
        AngularVelocity = 0;
    }

    protected override void OnEnable()
    {
        Engine.Physics.Attach(this);
        foreach (WheelCollider w in GameObject.GetComponentsInChildren<WheelCollider>())
        {
            if (w.IsActiveAndEnabled && Above(w.Transform) == this)
                AddWheel(w);
        }
    }

    protected override void OnDisable() => Engine.Physics.Detach(this);

    protected internal override void ForgetCopiedState()
    {
        Body = null;
        wheels = [];
    }

    /// <summary>Spreads the mass over the solid shapes, so that turning inertia follows their size; triggers weigh nothing.</summary>
    internal void ApplyMass()
    {
        if (Body is null || isKinematic)
            return;
        float area = 0;
        foreach (Fixture f in Body.FixtureList)
        {
            if (!PhysicsWorld.IsTrigger(f))
                area += f.Shape.MassData.Area;
        }
        foreach (Fixture f in Body.FixtureList)
            f.Shape.Density = PhysicsWorld.IsTrigger(f) || area <= 0 ? 0 : mass / area;
        Body.ResetMassData();
        if (area <= 0)
            Body.Mass = mass;
        Body.LocalCenter = new AVector2(centerOfMass.X, centerOfMass.Z);
    }
}
