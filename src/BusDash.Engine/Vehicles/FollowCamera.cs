using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Physics;

namespace BusDash.Engine.Vehicles;

/// <summary>
/// A chase camera: it glides to a point behind and above its target and looks a little ahead of it.
/// Without a target of its own it follows its scene's <see cref="ICameraTargetSource"/>. A still box
/// that stands between the target and that point, higher than the line between them, pulls the camera
/// in along the line to just short of the box, so the camera never stands inside one; once the way is
/// clear it glides back out.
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

    /// <summary>How far short of a box in the way the camera stops, metres.</summary>
    public float wallMargin = 0.6f;

    /// <summary>How quickly the camera moves back out along its line once nothing stands in the way, per second.</summary>
    public float pullOutDamping = 3f;

    /// <summary>Boxes looked past on the way to the first one that blocks: walls too low to block, vehicles.</summary>
    private const int MaxLookPast = 4;

    private bool placed;

    /// <summary>Where the camera would stand with nothing in the way.</summary>
    private Vector3 free;

    /// <summary>The share of the line from the target to <see cref="free"/> that the camera stands at.</summary>
    private float reach = 1;

    protected internal override void LateUpdate()
    {
        if (target is null && Services.TryGet(out ICameraTargetSource? source))
            target = source.CameraTarget;
        if (target is null || !target.GameObject.IsLive)
            return;
        Vector3 forward = target.Forward with { Y = 0 };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        Vector3 wanted = target.Position - forward * distance + Vector3.UnitY * height;
        float dt = Engine.Clock.UnscaledDeltaTime;
        free = placed ? Vector3.Lerp(free, wanted, 1 - MathF.Exp(-damping * dt)) : wanted;
        Vector3 pivot = target.Position + Vector3.UnitY * lookHeight;
        float clear = ClearShare(pivot, free);
        reach = !placed || clear < reach ? clear : reach + (clear - reach) * (1 - MathF.Exp(-pullOutDamping * dt));
        Transform.Position = pivot + (free - pivot) * reach;
        placed = true;
        Vector3 look = target.Position + forward * lookAhead + Vector3.UnitY * lookHeight - Transform.Position;
        float yaw = MathF.Atan2(look.X, look.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(look.Y, new Vector2(look.X, look.Z).Length()) * 180f / MathF.PI;
        Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0);
    }

    /// <summary>The share of the line from <paramref name="from"/> to <paramref name="to"/> that ends <see cref="wallMargin"/> short of the first still box standing above it; 1 when none does.</summary>
    private float ClearShare(Vector3 from, Vector3 to)
    {
        Vector3 line = (to - from) with { Y = 0 };
        float length = line.Length();
        if (length < 1e-3f)
            return 1;
        Vector3 direction = line / length;
        float travelled = 0;
        for (int i = 0; i < MaxLookPast && travelled < length; i++)
        {
            if (!Engine.Physics.Raycast(from + direction * travelled, direction, out RaycastHit hit, length - travelled))
                return 1;
            float at = travelled + hit.Distance;
            if (hit.Collider.AttachedRigidbody is null && hit.Collider is BoxCollider box && Top(box) > from.Y + (to.Y - from.Y) * at / length)
                return MathF.Max(0, at - wallMargin) / length;
            travelled = at + 0.05f;
        }
        return 1;
    }

    private static float Top(BoxCollider box) => box.Transform.Position.Y + MathF.Abs(box.Size.Y * box.Transform.LocalScale.Y) / 2;
}
