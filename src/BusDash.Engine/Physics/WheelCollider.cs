using System.Numerics;
using BusDash.Engine.Core;

namespace BusDash.Engine.Physics;

/// <summary>
/// A wheel of the rigid body above it. Each physics step it turns its torques and steer angle into
/// forces at its place through a plain tyre model: drive and brake along the wheel, grip across it
/// (both limited by the load the wheel carries) and rolling resistance.
/// </summary>
public sealed class WheelCollider : Component
{
    public const float Gravity = 9.81f;

    /// <summary>Below this speed the slip angle is taken against it, so a crawling tyre does not swing from side to side.</summary>
    private const float SlipSpeedFloor = 3f;

    public float Radius = 0.5f;
    public float Mass = 20f;

    /// <summary>Newton metres turning the wheel forward (negative: backward).</summary>
    public float MotorTorque;

    public float BrakeTorque;

    /// <summary>Degrees the wheel is turned from straight, clockwise seen from above.</summary>
    public float SteerAngle;

    /// <summary>Friction of the tyre on the road: how much of the wheel's load it can push or hold sideways.</summary>
    public float Grip = 1.1f;

    /// <summary>Sideways force per unit of load for each radian the tyre slips off its heading.</summary>
    public float CorneringStiffness = 8f;

    /// <summary>Share of the wheel's load that rolling costs once the wheel rolls.</summary>
    public float RollingResistance = 0.012f;

    private Rigidbody? owner;

    protected override void OnEnable()
    {
        owner = Rigidbody.Above(Transform);
        owner?.AddWheel(this);
    }

    protected override void OnDisable()
    {
        owner?.RemoveWheel(this);
        owner = null;
    }

    protected internal override void ForgetCopiedState() => owner = null;

    internal void ApplyTyreForces(Rigidbody rb, float dt)
    {
        if (rb.IsKinematic || dt <= 0)
            return;
        float share = rb.Mass / Math.Max(1, rb.WheelList.Count);
        float load = share * Gravity;
        float yaw = (rb.Transform.Yaw + SteerAngle) * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        Vector3 at = Transform.Position;
        Vector3 v = rb.GetPointVelocity(at);
        float vf = Vector3.Dot(v, forward), vl = Vector3.Dot(v, right);

        float longitudinal = MotorTorque / MathF.Max(0.05f, Radius) - MathF.Sign(vf) * MathF.Min(1f, MathF.Abs(vf)) * RollingResistance * load;
        if (BrakeTorque > 0)
            longitudinal -= MathF.Sign(vf) * MathF.Min(BrakeTorque / MathF.Max(0.05f, Radius), MathF.Abs(vf) * share / dt);
        float limit = Grip * load;
        longitudinal = Math.Clamp(longitudinal, -limit, limit);
        float slip = MathF.Atan2(vl, MathF.Max(MathF.Abs(vf), SlipSpeedFloor));
        float lateral = Math.Clamp(-CorneringStiffness * load * slip, -limit, limit);
        rb.AddForceAtPosition(forward * longitudinal + right * lateral, at);
    }
}
