using System.Numerics;
using BusDash.Platform;
using Raylib_cs;
using Color = BusDash.Platform.Color;

namespace BusDash.Desktop;

/// <summary>
/// Draws the world's unit shapes as triangles lit by one fixed sun. The game's world is left-handed
/// (x right, y up, z forward) and OpenGL's right-handed, so every point is mirrored in x on the way out.
/// </summary>
internal sealed class RaylibWorldPainter : IWorldPainter
{
    private const int Segments = 20;
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.45f, 0.85f, -0.35f));

    private static readonly (Vector3 Normal, Vector3 U, Vector3 V)[] BoxFaces =
    [
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    ];

    private Vector3 eyeAt;
    private Sky? air;

    public void BeginWorld(Vector3 eye, Vector3 target, Vector3 up, float fieldOfView, Sky? sky)
    {
        (eyeAt, air) = (eye, sky);
        if (sky is not null)
            Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Rl(sky.Zenith), Rl(sky.Horizon));
        Raylib.BeginMode3D(new Camera3D(Mirror(eye), Mirror(target), Mirror(up), fieldOfView, CameraProjection.Perspective));
        Rlgl.DisableBackfaceCulling();
    }

    private static Raylib_cs.Color Rl(Color c) => new(c.R, c.G, c.B, c.A);

    public void EndWorld()
    {
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    public void DrawMesh(MeshShape shape, Matrix4x4 world, Color color)
    {
        switch (shape)
        {
            case MeshShape.Box:
                DrawBox(world, color);
                break;
            case MeshShape.Cylinder:
                DrawCylinder(world, color);
                break;
            default:
                DrawSphere(world, color);
                break;
        }
    }

    private void DrawBox(Matrix4x4 world, Color color)
    {
        Rlgl.Begin((int)DrawMode.Triangles);
        foreach ((Vector3 n, Vector3 u, Vector3 v) in BoxFaces)
        {
            Vector3 c = n * 0.5f, du = u * 0.5f, dv = v * 0.5f;
            Quad(world, color, n, c - du - dv, c + du - dv, c + du + dv, c - du + dv);
        }
        Rlgl.End();
    }

    private void DrawCylinder(Matrix4x4 world, Color color)
    {
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int i = 0; i < Segments; i++)
        {
            (Vector3 a, Vector3 b) = (Rim(i), Rim(i + 1));
            Vector3 mid = Vector3.Normalize(a + b);
            Quad(world, color, mid, a - Vector3.UnitY * 0.5f, b - Vector3.UnitY * 0.5f, b + Vector3.UnitY * 0.5f, a + Vector3.UnitY * 0.5f);
            Triangle(world, color, Vector3.UnitY, Vector3.UnitY * 0.5f, a + Vector3.UnitY * 0.5f, b + Vector3.UnitY * 0.5f);
            Triangle(world, color, -Vector3.UnitY, -Vector3.UnitY * 0.5f, b - Vector3.UnitY * 0.5f, a - Vector3.UnitY * 0.5f);
        }
        Rlgl.End();
    }

    private void DrawSphere(Matrix4x4 world, Color color)
    {
        const int rings = 10;
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < Segments; s++)
            {
                Vector3 p00 = OnSphere(r, s, rings), p01 = OnSphere(r, s + 1, rings), p10 = OnSphere(r + 1, s, rings), p11 = OnSphere(r + 1, s + 1, rings);
                Quad(world, color, Vector3.Normalize(p00 + p11), p00, p01, p11, p10);
            }
        }
        Rlgl.End();
    }

    private static Vector3 Rim(int i)
    {
        double a = Math.Tau * i / Segments;
        return new Vector3((float)Math.Cos(a) * 0.5f, 0, (float)Math.Sin(a) * 0.5f);
    }

    private static Vector3 OnSphere(int ring, int segment, int rings)
    {
        double lat = Math.PI * ring / rings - Math.PI / 2, lon = Math.Tau * segment / Segments;
        return new Vector3((float)(Math.Cos(lat) * Math.Cos(lon)), (float)Math.Sin(lat), (float)(Math.Cos(lat) * Math.Sin(lon))) * 0.5f;
    }

    private void Quad(Matrix4x4 world, Color color, Vector3 normal, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(world, color, normal, a, b, c);
        Triangle(world, color, normal, a, c, d);
    }

    private void Triangle(Matrix4x4 world, Color color, Vector3 normal, Vector3 a, Vector3 b, Vector3 c)
    {
        Rlgl.CheckRenderBatchLimit(3);
        Vector3 n = Vector3.TransformNormal(normal, world);
        float ambient = air?.Ambient ?? 0.58f, sun = air?.Sunlight ?? 0.42f;
        float light = n.LengthSquared() > 0 ? ambient + sun * Math.Max(0f, Vector3.Dot(Vector3.Normalize(n), Sun)) : 1f;
        foreach (Vector3 p in (ReadOnlySpan<Vector3>)[a, b, c])
        {
            Vector3 w = Vector3.Transform(p, world);
            float fog = air is null ? 0 : Math.Clamp((Vector3.Distance(w, eyeAt) - air.FogStart) / MathF.Max(1, air.FogEnd - air.FogStart), 0, 1);
            Rlgl.Color4ub(Mix(color.R * light, air?.Fog.R ?? 0, fog), Mix(color.G * light, air?.Fog.G ?? 0, fog), Mix(color.B * light, air?.Fog.B ?? 0, fog), color.A);
            Vector3 m = Mirror(w);
            Rlgl.Vertex3f(m.X, m.Y, m.Z);
        }
    }

    private static Vector3 Mirror(Vector3 v) => v with { X = -v.X };

    private static byte Mix(float lit, byte fog, float t) => (byte)Math.Clamp(lit + (fog - lit) * t, 0, 255);
}
