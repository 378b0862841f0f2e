using System.Numerics;

namespace BusDash.Platform;

/// <summary>
/// The triangles of the unit shapes, each with its face normal, in the shape's own space. Every
/// triangle is wound the same way about its normal ((B − A) × (C − A) points along it), so a
/// painter can leave out the faces turned away from the eye. Round shapes also come coarse, with
/// fewer faces (a third of a sphere's), for things far enough away that the fog softens their outline.
/// </summary>
public static class MeshGeometry
{
    public readonly record struct Triangle(Vector3 Normal, Vector3 A, Vector3 B, Vector3 C);

    private static readonly Triangle[] box = BuildBox();
    private static readonly Triangle[] cylinder = BuildCylinder(8), coarseCylinder = BuildCylinder(5);
    private static readonly Triangle[] sphere = BuildSphere(8, 5), coarseSphere = BuildSphere(5, 3);
    private static readonly Triangle[] tile = [.. box.Where(t => t.Normal == Vector3.UnitY)];
    private static readonly Triangle[] panel = [.. box.Where(t => MathF.Abs(t.Normal.X) == 1)];
    private static readonly Triangle[] front = [.. box.Where(t => t.Normal == Vector3.UnitX)];
    private static readonly Triangle[] glow = BuildGlow(8, innerRing: true), coarseGlow = BuildGlow(6, innerRing: false);

    /// <summary>Radius of the glow disc's inner ring: its light falls off faster near the centre than towards the rim, as a lamp's pool does.</summary>
    private const float GlowInner = 0.22f;

    public static ReadOnlySpan<Triangle> Of(MeshShape shape, bool coarse = false) => shape switch
    {
        MeshShape.Box => box,
        MeshShape.Cylinder => coarse ? coarseCylinder : cylinder,
        MeshShape.Tile => tile,
        MeshShape.Panel => panel,
        MeshShape.Front => front,
        MeshShape.Glow => coarse ? coarseGlow : glow,
        _ => coarse ? coarseSphere : sphere,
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

    /// <summary>How much of a glow's light reaches the point <paramref name="p"/> of its disc: 1 at the centre, 0 at the rim and beyond.</summary>
    public static float GlowStrength(Vector3 p)
    {
        float fade = MathF.Max(0, 1 - 2 * MathF.Sqrt(p.X * p.X + p.Z * p.Z));
        return fade * fade;
    }

    /// <summary>A disc of <paramref name="segments"/> around its centre; with <paramref name="innerRing"/> a ring of corners part way out shapes its fall-off.</summary>
    private static Triangle[] BuildGlow(int segments, bool innerRing)
    {
        var list = new List<Triangle>();
        for (int i = 0; i < segments; i++)
        {
            Vector3 a = Rim(i, segments), b = Rim(i + 1, segments);
            if (!innerRing)
            {
                Add(list, Vector3.UnitY, Vector3.Zero, a, b);
                continue;
            }
            Add(list, Vector3.UnitY, Vector3.Zero, a * (2 * GlowInner), b * (2 * GlowInner));
            Quad(list, Vector3.UnitY, a * (2 * GlowInner), a, b, b * (2 * GlowInner));
        }
        return [.. list];
    }

    private static Triangle[] BuildCylinder(int segments)
    {
        var list = new List<Triangle>();
        Vector3 top = Vector3.UnitY * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            Vector3 a = Rim(i, segments), b = Rim(i + 1, segments);
            Quad(list, Vector3.Normalize(a + b), a - top, b - top, b + top, a + top);
            Add(list, Vector3.UnitY, top, a + top, b + top);
            Add(list, -Vector3.UnitY, -top, b - top, a - top);
        }
        return [.. list];
    }

    private static Triangle[] BuildSphere(int segments, int rings)
    {
        var list = new List<Triangle>();
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                Vector3 p00 = OnSphere(r, s, segments, rings), p01 = OnSphere(r, s + 1, segments, rings);
                Vector3 p10 = OnSphere(r + 1, s, segments, rings), p11 = OnSphere(r + 1, s + 1, segments, rings);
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

    /// <summary>Adds the triangle with its corners in the order whose turn points along its normal; one with no area (at a sphere's poles) is left out.</summary>
    private static void Add(List<Triangle> list, Vector3 n, Vector3 a, Vector3 b, Vector3 c)
    {
        float turn = Vector3.Dot(Vector3.Cross(b - a, c - a), n);
        if (MathF.Abs(turn) < 1e-6f)
            return;
        list.Add(turn > 0 ? new Triangle(n, a, b, c) : new Triangle(n, a, c, b));
    }

    private static Vector3 Rim(int i, int segments)
    {
        double a = Math.Tau * i / segments;
        return new Vector3((float)Math.Cos(a) * 0.5f, 0, (float)Math.Sin(a) * 0.5f);
    }

    private static Vector3 OnSphere(int ring, int segment, int segments, int rings)
    {
        double lat = Math.PI * ring / rings - Math.PI / 2, lon = Math.Tau * segment / segments;
        return new Vector3((float)(Math.Cos(lat) * Math.Cos(lon)), (float)Math.Sin(lat), (float)(Math.Cos(lat) * Math.Sin(lon))) * 0.5f;
    }
}
