using System.Numerics;
using BusDash.Platform;
using Xunit;

namespace BusDash.Tests.Engine;

/// <summary>The painter culls faces turned away from the eye, so a face wound the wrong way would vanish from the screen.</summary>
public sealed class MeshGeometryTests
{
    [Theory]
    [InlineData(MeshShape.Box)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Tile)]
    [InlineData(MeshShape.Panel)]
    public void Every_face_is_wound_about_its_outward_normal_and_has_an_area(MeshShape shape)
    {
        foreach (MeshGeometry.Triangle t in MeshGeometry.Of(shape))
        {
            Vector3 turn = Vector3.Cross(t.B - t.A, t.C - t.A);
            Assert.True(turn.Length() > 1e-4f, $"{shape}: a face without area");
            Assert.True(Vector3.Dot(turn, t.Normal) > 0, $"{shape}: a face wound against its normal");
            Assert.True(Vector3.Dot((t.A + t.B + t.C) / 3, t.Normal) > 0, $"{shape}: a normal pointing inwards");
        }
    }

    [Theory]
    [InlineData(MeshShape.Box)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Sphere)]
    public void Closed_shapes_have_no_gaps(MeshShape shape)
    {
        // Every edge of a closed surface is shared by exactly one face running it the other way.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        foreach (MeshGeometry.Triangle t in MeshGeometry.Of(shape))
        {
            foreach ((Vector3 from, Vector3 to) in new[] { (t.A, t.B), (t.B, t.C), (t.C, t.A) })
                edges[(Round(from), Round(to))] = edges.GetValueOrDefault((Round(from), Round(to))) + 1;
        }
        Assert.All(edges, e => Assert.Equal(1, edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1))));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
