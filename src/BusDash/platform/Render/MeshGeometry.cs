using System.Numerics;

namespace BusDash.Platform;

/// <summary>
/// The triangles of the unit shapes, each with its face normal, in the shape's own space. Every
/// triangle is wound the same way about its normal ((B − A) × (C − A) points along it), so a
/// painter can leave out the faces turned away from the eye.
/// </summary>
public static class MeshGeometry
{
    public const int Segments = 8;
    private const int Rings = 5;

    public readonly record struct Triangle(Vector3 Normal, Vector3 A, Vector3 B, Vector3 C);

    private static readonly Triangle[] box = BuildBox();
    private static readonly Triangle[] cylinder = BuildCylinder();
    private static readonly Triangle[] sphere = BuildSphere();
    private static readonly Triangle[] tile = [.. box.Where(t => t.Normal == Vector3.UnitY)];
    private static readonly Triangle[] panel = [.. box.Where(t => MathF.Abs(t.Normal.X) == 1)];

    public static ReadOnlySpan<Triangle> Of(MeshShape shape) => shape switch
    {
        MeshShape.Box => box,
        MeshShape.Cylinder => cylinder,
        MeshShape.Tile => tile,
        MeshShape.Panel => panel,
        _ => sphere,
    };

    private static Triangle[] BuildBox()
    {
        var list = new List<Triangle>();
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach ((Vector3 n, Vector3 u, Vector3 v) in faces)
        {
            Vector3 c = n * 0.5f, du = u * 0.5f, dv = v * 0.5f;
            Quad(list, n, c - du - dv, c + du - dv, c + du + dv, c - du + dv);
        }
        return [.. list];
    }

    private static Triangle[] BuildCylinder()
    {
        var list = new List<Triangle>();
        Vector3 top = Vector3.UnitY * 0.5f;
        for (int i = 0; i < Segments; i++)
        {
            Vector3 a = Rim(i), b = Rim(i + 1);
            Quad(list, Vector3.Normalize(a + b), a - top, b - top, b + top, a + top);
            Add(list, Vector3.UnitY, top, a + top, b + top);
            Add(list, -Vector3.UnitY, -top, b - top, a - top);
        }
        return [.. list];
    }

    private static Triangle[] BuildSphere()
    {
        var list = new List<Triangle>();
        for (int r = 0; r < Rings; r++)
        {
            for (int s = 0; s < Segments; s++)
            {
                Vector3 p00 = OnSphere(r, s), p01 = OnSphere(r, s + 1), p10 = OnSphere(r + 1, s), p11 = OnSphere(r + 1, s + 1);
                Quad(list, Vector3.Normalize(p00 + p11), p00, p01, p11, p10);
            }
        }
        return [.. list];
    }

    private static void Quad(List<Triangle> list, Vector3 n, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Add(list, n, a, b, c);
        Add(list, n, a, c, d);
    }

    /// <summary>Adds the triangle turned anticlockwise about its normal; one with no area (at a sphere's poles) is left out.</summary>
    private static void Add(List<Triangle> list, Vector3 n, Vector3 a, Vector3 b, Vector3 c)
    {
        float turn = Vector3.Dot(Vector3.Cross(b - a, c - a), n);
        if (MathF.Abs(turn) < 1e-6f)
            return;
        list.Add(turn > 0 ? new Triangle(n, a, b, c) : new Triangle(n, a, c, b));
    }

    private static Vector3 Rim(int i)
    {
        double a = Math.Tau * i / Segments;
        return new Vector3((float)Math.Cos(a) * 0.5f, 0, (float)Math.Sin(a) * 0.5f);
    }

    private static Vector3 OnSphere(int ring, int segment)
    {
        double lat = Math.PI * ring / Rings - Math.PI / 2, lon = Math.Tau * segment / Segments;
        return new Vector3((float)(Math.Cos(lat) * Math.Cos(lon)), (float)Math.Sin(lat), (float)(Math.Cos(lat) * Math.Sin(lon))) * 0.5f;
    }
}
