using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Render;
using BusDash.Engine.UI;

namespace BusDash.Tests.Support;

/// <summary>
/// Where points of the world fall in the window, as the main camera draws them: a perspective of the
/// camera's vertical field of view over the window's size, x to the right and y down, in window pixels.
/// </summary>
public sealed class ScreenProjection
{
    private const float Near = 0.1f;

    private readonly Vector3 eye, forward, right, up;
    private readonly Vector2 window;
    private readonly float focal;

    public ScreenProjection(GameEngine engine)
    {
        Camera camera = WorldRenderer.MainCamera(engine) ?? throw new InvalidOperationException("no live camera");
        Transform t = camera.Transform;
        (eye, forward, right, up) = (t.Position, t.Forward, t.Right, t.Up);
        window = engine.Ui.WindowSize;
        focal = window.Y / 2 / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
    }

    /// <summary>The point's place in the window; null when it lies behind the eye.</summary>
    public Vector2? Project(Vector3 point)
    {
        Vector3 to = point - eye;
        float ahead = Vector3.Dot(to, forward);
        if (ahead < Near)
            return null;
        return new Vector2(window.X / 2 + focal * Vector3.Dot(to, right) / ahead, window.Y / 2 - focal * Vector3.Dot(to, up) / ahead);
    }

    /// <summary>Whether the point shows within the window.</summary>
    public bool InWindow(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= window.X && p.Y <= window.Y;

    /// <summary>The rectangle round the drawn meshes under <paramref name="root"/> (each a unit shape placed by its transform).</summary>
    public RectF Around(Transform root)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (MeshRenderer mesh in root.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!mesh.IsActiveAndEnabled)
                continue;
            Matrix4x4 world = mesh.Transform.LocalToWorld;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
                if (Project(Vector3.Transform(local, world)) is not Vector2 p)
                    continue;
                (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
            }
        }
        if (x0 > x1)
            throw new InvalidOperationException($"nothing of {root.GameObject.Name} lies before the eye");
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
