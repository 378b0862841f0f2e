using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace BusDash.Engine.Physics;

/// <summary>
/// The ground plane the physics runs on: world x and z become the physics library's x and y; a turn
/// about the world's y axis (degrees, clockwise seen from above) becomes its angle (radians,
/// counter-clockwise). Height is drawing only.
/// </summary>
internal static class PlaneMath
{
    public static AVector2 ToPlane(Vector3 v) => new(v.X, v.Z);

    public static Vector3 ToWorld(AVector2 v, float y = 0) => new(v.X, y, v.Y);

    public static float ToAngle(float yawDegrees) => -yawDegrees * MathF.PI / 180f;

    public static float ToYaw(float angle) => -angle * 180f / MathF.PI;
}
