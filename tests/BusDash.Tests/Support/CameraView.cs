using System.Numerics;
using BusDash.Engine.Render;

namespace BusDash.Tests.Support;

/// <summary>Where a point falls in a camera's picture.</summary>
public static class CameraView
{
    /// <summary>Whether <paramref name="point"/> lies ahead of the camera and inside its picture of width over height <paramref name="aspect"/>.</summary>
    public static bool Shows(Camera camera, float aspect, Vector3 point)
    {
        Vector3 to = point - camera.Transform.Position;
        float ahead = Vector3.Dot(to, camera.Transform.Forward);
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return ahead > 0
            && MathF.Abs(Vector3.Dot(to, camera.Transform.Right)) <= ahead * tan * aspect
            && MathF.Abs(Vector3.Dot(to, camera.Transform.Up)) <= ahead * tan;
    }
}
