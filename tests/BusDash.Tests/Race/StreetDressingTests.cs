using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Physics;
using BusDash.Race.Levels;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>What stands in and beside the streets of every level: lamps only on land, and whatever the bus can reach solid.</summary>
public sealed class StreetDressingTests : IDisposable
{
    private readonly EngineFixture f = new();

    public static TheoryData<int> Levels => [.. Enumerable.Range(1, LevelLoader.LevelCount)];

    /// <summary>Things that stand up out of the street, which a bus that reaches them must hit.</summary>
    private static readonly string[] Upright = ["LampPost", "SignalPole", "FinishPost", "SiteBarrier", "Tree", "Hedge", "Obstacle"];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Lamps_stand_on_land_not_in_water_or_a_site(int level)
    {
        List<GameObject> all = Build(level);
        List<GameObject> lamps = [.. all.Where(g => g.Name == "LampPost")];
        List<GameObject> wet = [.. all.Where(g => g.Name is "Water" or "Site")];
        Assert.NotEmpty(lamps);
        foreach (GameObject lamp in lamps)
        {
            GameObject? under = wet.FirstOrDefault(w => Covers(w.Transform, lamp.Transform.Position));
            Assert.True(under is null, $"level {level}: a lamp at ({lamp.Transform.Position.X:0.0}, {lamp.Transform.Position.Z:0.0}) stands in the {under?.Name.ToLowerInvariant()}");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Whatever_stands_where_the_bus_can_reach_is_solid(int level)
    {
        List<GameObject> all = Build(level);
        var area = new DrivableArea(LevelLoader.Load(level));
        List<GameObject> reachable = [.. all.Where(g => Upright.Contains(g.Name) && area.Contains(g.Transform.Position, 0))];
        Assert.Contains(reachable, g => g.Name == "LampPost");
        foreach (GameObject thing in reachable)
        {
            Assert.True(thing.GetComponent<Collider>() is { IsTrigger: false },
                $"level {level}: the {thing.Name} at ({thing.Transform.Position.X:0.0}, {thing.Transform.Position.Z:0.0}) lets the bus through");
        }
    }

    private List<GameObject> Build(int level)
    {
        var all = new List<GameObject>();
        void Walk(Transform t)
        {
            all.Add(t.GameObject);
            foreach (Transform child in t.Children)
                Walk(child);
        }
        Walk(LevelBuilder.Build(f.Scene, LevelLoader.Load(level)).Transform);
        return all;
    }

    /// <summary>Whether a flat piece (a tile, centred on its transform and as large as its scale) lies over a point of the ground.</summary>
    private static bool Covers(Transform piece, Vector3 point)
    {
        Vector3 local = Vector3.Transform((point - piece.Position) with { Y = 0 }, Quaternion.Inverse(piece.Rotation));
        return MathF.Abs(local.X) <= piece.LocalScale.X / 2 && MathF.Abs(local.Z) <= piece.LocalScale.Z / 2;
    }

    public void Dispose() => f.Dispose();
}
