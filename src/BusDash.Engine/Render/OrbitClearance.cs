using System.Numerics;
using BusDash.Engine.Core;

namespace BusDash.Engine.Render;

/// <summary>
/// Keeps a camera that hangs on an orbit rig (its parent, turned about its own origin) clear of the
/// world's still solids: after the rig has turned, the camera stands at its place on the rig as it was
/// at its first frame, brought in along the line to the rig's origin where a solid stands in the way or
/// there, and eased back out once the way is clear (<see cref="CameraBoom"/>). Pulled in along that line
/// it keeps its direction from the origin, so what the rig turns round stays where it was in the view.
/// </summary>
public sealed class OrbitClearance : Component
{
    private readonly CameraBoom boom = new();
    private Vector3 rest;

    /// <summary>How far from every still solid the camera keeps, metres: many times the reach of its near plane.</summary>
    public float Margin { get; set; } = 0.6f;

    protected override void Start() => rest = Transform.LocalPosition;

    protected internal override void LateUpdate()
    {
        if (Transform.Parent is not Transform rig)
            return;
        Vector3 pivot = rig.Position;
        Vector3 wanted = Vector3.Transform(rest, rig.LocalToWorld);
        Transform.LocalPosition = rest * boom.Follow(Engine.Solids.Cast(pivot, wanted, Margin), Engine.Clock.UnscaledDeltaTime);
    }
}
