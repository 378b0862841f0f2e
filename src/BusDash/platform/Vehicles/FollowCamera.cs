using System.Numerics;

namespace BusDash.Platform;

/// <summary>
/// A chase camera: it glides to a point behind and above its target and looks a little ahead of it.
/// Without a target of its own it follows its scene's <see cref="ICameraTargetSource"/>.
/// </summary>
public sealed class FollowCamera : Component
{
    public Transform? target;
    public float distance = 13f;
    public float height = 5.5f;
    public float lookAhead = 6f;
    public float lookHeight = 1.8f;

    /// <summary>How quickly the camera closes on its place, per second.</summary>
    public float damping = 5f;

    private bool placed;

    protected internal override void LateUpdate()
    {
        if (target is null && Services.TryGet(out ICameraTargetSource? source))
            target = source.CameraTarget;
        if (target is null || !target.GameObject.IsLive)
            return;
        Vector3 forward = target.Forward with { Y = 0 };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        Vector3 wanted = target.Position - forward * distance + Vector3.UnitY * height;
        float t = placed ? 1 - MathF.Exp(-damping * Engine.Clock.UnscaledDeltaTime) : 1;
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, t);
        placed = true;
        Vector3 look = target.Position + forward * lookAhead + Vector3.UnitY * lookHeight - Transform.Position;
        float yaw = MathF.Atan2(look.X, look.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(look.Y, new Vector2(look.X, look.Z).Length()) * 180f / MathF.PI;
        Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0);
    }
}
