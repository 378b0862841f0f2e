using System.Numerics;

namespace BusDash.Engine.Render;

/// <summary>
/// The triangles of the unit shapes, each with its face normal, in the shape's own space. Every
/// triangle is wound the same way about its normal ((B − A) × (C − A) points along it), so a
/// painter can leave out the faces turned away from the eye. Round shapes also come coarse, with
/// fewer faces (a third of a sphere's), for things far enough away that the fog softens their outline.
/// A glow is the square that holds its disc: the painter fades its light pixel by pixel, from the
/// centre to nothing at the rim, so the disc stays round with two faces however near it is.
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
    private static readonly Triangle[] glow = [.. tile.Select(t => t with { A = t.A - Vector3.UnitY / 2, B = t.B - Vector3.UnitY / 2, C = t.C - Vector3.UnitY / 2 })];

    public static ReadOnlySpan<Triangle> Of(MeshShape shape, bool coarse = false) => shape switch
    {
        MeshShape.Box => box,
        MeshShape.Cylinder => coarse ? coarseCylinder : cylinder,
        MeshShape.Tile => tile,
        MeshShape.Panel => panel,
        MeshShape.Front => front,
        MeshShape.Glow => glow,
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
