using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Render;

namespace BusDash.Engine.Vehicles;

/// <summary>
/// A chase camera: it glides to a point behind and above its target and looks a little ahead of it.
/// Without a target of its own it follows its scene's <see cref="ICameraTargetSource"/>. It hangs on a
/// boom from a point over the target's roof to that place and keeps <see cref="wallMargin"/> clear of
/// the world's still solids (<see cref="SolidVolumes"/>): one that stands in the way, or where the
/// camera would stand, brings it in along the boom to just short of it, and once the way is clear it
/// eases back out (<see cref="CameraBoom"/>). Pulled in, it looks nearer the target, which keeps the
/// target in view.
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

    /// <summary>How far from every still solid the camera keeps, metres: many times the reach of its near plane.</summary>
    public float wallMargin = 0.6f;

    /// <summary>The least share of <see cref="lookAhead"/> the camera looks ahead, however far it is pulled in, so it never looks straight down.</summary>
    private const float NearestLook = 0.25f;

    private readonly CameraBoom boom = new();
    private bool placed;

    /// <summary>Where the camera would stand with nothing in the way.</summary>
    private Vector3 free;

    /// <summary>The target whose roof was measured, and how high above its origin that roof is.</summary>
    private Transform? measured;
    private float roof;

    protected internal override void LateUpdate()
    {
        if (target is null && Services.TryGet(out ICameraTargetSource? source))
            target = source.CameraTarget;
        if (target is null || !target.GameObject.IsLive)
            return;
        if (target != measured)
            (measured, roof) = (target, Roof(target));
        Vector3 forward = target.Forward with { Y = 0 };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        Vector3 wanted = target.Position - forward * distance + Vector3.UnitY * height;
        float dt = Engine.Clock.UnscaledDeltaTime;
        free = placed ? Vector3.Lerp(free, wanted, 1 - MathF.Exp(-damping * dt)) : wanted;
        placed = true;
        // The boom starts over the roof, so a camera pulled right in looks down on the target instead of standing in it.
        Vector3 pivot = target.Position + Vector3.UnitY * MathF.Min(MathF.Max(roof + wallMargin, lookHeight), height);
        float reach = boom.Follow(Engine.Solids.Cast(pivot, free, wallMargin), dt);
        Transform.Position = pivot + (free - pivot) * reach;
        Vector3 look = target.Position + forward * (lookAhead * MathF.Max(reach, NearestLook)) + Vector3.UnitY * lookHeight - Transform.Position;
        float yaw = MathF.Atan2(look.X, look.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(look.Y, new Vector2(look.X, look.Z).Length()) * 180f / MathF.PI;
        Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0);
    }

    /// <summary>How high the target's meshes reach above its origin; negative infinity when it has none.</summary>
    private static float Roof(Transform target)
    {
        float top = float.NegativeInfinity;
        Top(target, target.Position.Y, ref top);
        return top;
    }

    private static void Top(Transform t, float origin, ref float top)
    {
        if (t.GameObject.GetComponent<MeshRenderer>() is { IsActiveAndEnabled: true, Shape: not MeshShape.Glow })
        {
            Matrix4x4 world = t.LocalToWorld;
            top = MathF.Max(top, world.Translation.Y + StaticChunk.HalfExtent(world).Y - origin);
        }
        foreach (Transform child in t.Children)
            Top(child, origin, ref top);
    }
}
