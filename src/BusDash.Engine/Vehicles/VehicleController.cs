using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Physics;

namespace BusDash.Engine.Vehicles;

/// <summary>
/// Drives a rigid body on four wheel colliders from throttle, brake and steering inputs: engine torque
/// on the rear wheels up to a top speed, brakes on all four, speed-sensitive steering on the front pair,
/// reverse from a standstill, air drag, and a boost input that adds a push along the bus. The race of
/// its scene (<see cref="IRaceRules"/>) can hold it still or push it further.
/// </summary>
public sealed class VehicleController : Component
{
    public WheelCollider? FrontLeft;
    public WheelCollider? FrontRight;
    public WheelCollider? RearLeft;
    public WheelCollider? RearRight;

    /// <summary>Top speed in km/h.</summary>
    public float maxspeed = 100f;

    /// <summary>Engine torque per driven wheel, newton metres.</summary>
    public float MotorTorque = 12000f;

    public float BrakeTorque = 16000f;

    /// <summary>Steer angle at a crawl, degrees; it narrows with speed.</summary>
    public float MaxSteerAngle = 34f;

    public float HighSpeedSteerAngle = 7f;

    /// <summary>Air drag: newtons per (metre a second) squared.</summary>
    public float AirDrag = 55f;

    /// <summary>Extra push of the boost input, newtons at full boost.</summary>
    public float BoostForce = 30000f;

    /// <summary>−1 (full reverse or brake) … 1 (full throttle).</summary>
    public float Throttle;

    /// <summary>0 … 1.</summary>
    public float Brake;

    /// <summary>−1 (full left) … 1 (full right).</summary>
    public float Steer;

    /// <summary>0 … 1; set by boost zones. The controller takes it as the start of a boost and clears it.</summary>
    public float boostInput;

    /// <summary>How long a full boost pushes, seconds.</summary>
    public float BoostSeconds = 2.5f;

    private float boostLeft;

    public bool IsBoosting => boostLeft > 0;

    /// <summary>Metres a second along the bus's heading (negative backwards).</summary>
    public float ForwardSpeed => Body is Rigidbody rb ? Vector3.Dot(rb.Velocity, Transform.Forward) : 0;

    public float SpeedKmh => MathF.Abs(ForwardSpeed) * 3.6f;

    public Rigidbody? Body => GameObject.GetComponent<Rigidbody>();


    protected internal override void FixedUpdate()
    {
        if (Body is not Rigidbody rb)
            return;
        Services.TryGet(out IRaceRules? race);
        if (race?.IsHalted(this) == true)
        {
            foreach (WheelCollider? w in (ReadOnlySpan<WheelCollider?>)[FrontLeft, FrontRight, RearLeft, RearRight])
            {
                if (w is not null)
                    (w.MotorTorque, w.BrakeTorque) = (0, BrakeTorque);
            }
            return;
        }
        float speed = ForwardSpeed;
        float top = maxspeed / 3.6f;
        float throttle = Math.Clamp(Throttle, -1, 1);
        float drive = 0, brake = Math.Clamp(Brake, 0, 1) * BrakeTorque;
        if (throttle > 0)
            drive = speed < top * (boostLeft > 0 ? 1.25f : 1f) ? throttle * MotorTorque * Math.Clamp((top - speed) / (top * 0.15f), 0.2f, 1f) : 0;
        else if (throttle < 0)
        {
            if (speed > 1f)
                brake = MathF.Max(brake, -throttle * BrakeTorque);
            else if (speed > -top * 0.25f)
                drive = throttle * MotorTorque * 0.6f;
        }
        foreach (WheelCollider? w in (ReadOnlySpan<WheelCollider?>)[FrontLeft, FrontRight, RearLeft, RearRight])
        {
            if (w is not null)
                w.BrakeTorque = brake;
        }
        if (RearLeft is not null)
            RearLeft.MotorTorque = drive;
        if (RearRight is not null)
            RearRight.MotorTorque = drive;

        float steerRange = MaxSteerAngle + (HighSpeedSteerAngle - MaxSteerAngle) * Math.Clamp(MathF.Abs(speed) / 30f, 0, 1);
        float steer = Math.Clamp(Steer, -1, 1) * steerRange;
        if (FrontLeft is not null)
            FrontLeft.SteerAngle = steer;
        if (FrontRight is not null)
            FrontRight.SteerAngle = steer;

        Vector3 forward = Transform.Forward with { Y = 0 };
        Vector3 v = rb.Velocity;
        rb.AddForce(-v * v.Length() * AirDrag);
        if (boostInput > 0)
        {
            boostLeft = BoostSeconds * Math.Clamp(boostInput, 0, 1);
            boostInput = 0;
        }
        float push = (boostLeft > 0 ? BoostForce : 0) + (race?.ExtraForwardForce(this) ?? 0);
        boostLeft -= Engine.Physics.FixedDeltaTime;
        if (push != 0)
            rb.AddForce(forward * push);
    }
}
