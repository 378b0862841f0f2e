/*
 * Checks the triangle lists that MeshGeometry.Of hands out: winding, outward normals, closed
 * surfaces, the saving of the coarse versions and the flat glow square. The winding and gap
 * theories take their rows from the Shapes table, which Rows turns into theory data, so a shape
 * added there is tested for winding at once, and for gaps unless the ClosedShapes filter leaves it
 * out. The tests only read geometry and share no changing state, so they can run in any order.
 */
using System.Numerics;
using BusDash.Engine.Render;

namespace BusDash.Tests.Engine;

/// <summary>The painter culls faces turned away from the eye, so a face wound the wrong way would vanish from the screen.</summary>
public sealed class MeshGeometryTests
{
    /// <summary>
    /// Glow must stay out of this table: its corners all lie at height 0 under a normal of UnitY,
    /// so the outward check below would get exactly 0 for it and fail.
    /// </summary>
    private static readonly (MeshShape Shape, bool Coarse)[] Shapes =
    [
        (MeshShape.Box, false), (MeshShape.Cylinder, false), (MeshShape.Cylinder, true),
        (MeshShape.Sphere, false), (MeshShape.Sphere, true), (MeshShape.Tile, false), (MeshShape.Panel, false), (MeshShape.Front, false),
    ];

    public static TheoryData<MeshShape, bool> AllShapes => Rows(Shapes);

    /// <summary>The solids: the flat shapes are open on purpose.</summary>
    public static TheoryData<MeshShape, bool> ClosedShapes => Rows(Shapes.Where(s => s.Shape is not (MeshShape.Tile or MeshShape.Panel or MeshShape.Front)));

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Every_face_is_wound_about_its_outward_normal_and_has_an_area(MeshShape shape, bool coarse)
    {
        foreach (MeshGeometry.Triangle t in MeshGeometry.Of(shape, coarse))
        {
            // The cross product points to the side from which A, B, C run counter-clockwise, and
            // its length is twice the area. For A (0,0,0), B (0,0,1), C (1,0,0) it is (0,1,0), a
            // face looking up with area 0.5.
            Vector3 turn = Vector3.Cross(t.B - t.A, t.C - t.A);
            Assert.True(turn.Length() > 1e-4f, $"{shape}: a face without area");
            Assert.True(Vector3.Dot(turn, t.Normal) > 0, $"{shape}: a face wound against its normal");
            // Taking the face's centre as the outward direction works only while each shape is
            // built around the origin.
            Assert.True(Vector3.Dot((t.A + t.B + t.C) / 3, t.Normal) > 0, $"{shape}: a normal pointing inwards");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_have_no_gaps(MeshShape shape, bool coarse)
    {
        // Every edge of a closed surface is shared by exactly one face running it the other way.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        foreach (MeshGeometry.Triangle t in MeshGeometry.Of(shape, coarse))
        {
            // Edges are counted with their direction, so a neighbour's edge from B to A is a
            // different key from A to B.
            foreach ((Vector3 from, Vector3 to) in new[] { (t.A, t.B), (t.B, t.C), (t.C, t.A) })
                edges[(Round(from), Round(to))] = edges.GetValueOrDefault((Round(from), Round(to))) + 1;
        }
        // A hole leaves an edge whose reverse counts 0, and a doubled face makes a count of 2;
        // either fails.
        Assert.All(edges, e => Assert.Equal(1, edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1))));
    }

    [Theory]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Sphere)]
    public void A_coarse_round_shape_has_fewer_faces_and_keeps_its_size(MeshShape shape)
    {
        ReadOnlySpan<MeshGeometry.Triangle> fine = MeshGeometry.Of(shape), coarse = MeshGeometry.Of(shape, coarse: true);
        // Stays in whole numbers to ask for less than two thirds: against 96 fine faces, 63 coarse
        // ones pass and 64 do not.
        Assert.True(coarse.Length * 3 < fine.Length * 2);
        Assert.Equal(Reach(fine), Reach(coarse), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_glow_is_the_flat_square_facing_up_that_holds_its_disc(bool coarse)
    {
        // The painter fades the light pixel by pixel to nothing at the disc's rim: the square must cover the whole disc, and no more than its own corners.
        ReadOnlySpan<MeshGeometry.Triangle> square = MeshGeometry.Of(MeshShape.Glow, coarse);
        float area = 0;
        foreach (MeshGeometry.Triangle t in square)
        {
            Assert.Equal(Vector3.UnitY, t.Normal);
            Assert.All(new[] { t.A, t.B, t.C }, p => Assert.Equal(0, p.Y));
            Assert.All(new[] { t.A, t.B, t.C }, p => Assert.True(MathF.Abs(p.X) == 0.5f && MathF.Abs(p.Z) == 0.5f, $"a corner at {p} off the square's"));
            Vector3 turn = Vector3.Cross(t.B - t.A, t.C - t.A);
            Assert.True(turn.Y > 1e-4f, "a face without area or wound against its normal");
            // With UnitY as the normal, half of turn.Y is the face's area, and the unit square's
            // faces must add up to 1.
            area += turn.Y / 2;
        }
        Assert.Equal(1f, area, 4);
    }

    private static TheoryData<MeshShape, bool> Rows(IEnumerable<(MeshShape Shape, bool Coarse)> rows)
    {
        var data = new TheoryData<MeshShape, bool>();
        foreach ((MeshShape shape, bool coarse) in rows)
            data.Add(shape, coarse);
        return data;
    }

    /// <summary>
    /// Distance from the origin to the furthest corner, or 0 when there are no triangles.
    /// </summary>
    private static float Reach(ReadOnlySpan<MeshGeometry.Triangle> triangles)
    {
        float reach = 0;
        foreach (MeshGeometry.Triangle t in triangles)
            reach = MathF.Max(reach, MathF.Max(t.A.Length(), MathF.Max(t.B.Length(), t.C.Length())));
        return reach;
    }

    /// <summary>
    /// Corners that faces compute separately may differ in the last digits, and the edge dictionary
    /// needs equal keys for them.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
