using System.Numerics;
using BusDash.Platform;

namespace BusDash.Race;

/// <summary>
/// The district along a route: buildings (towers, houses, warehouses, sheds), trees, street lights
/// and a wall of hedges or fences behind them, placed from the level's seed and kept off the road and
/// off the junctions' cross streets, which leave gaps in the rows.
/// </summary>
internal static class LevelScenery
{
    private const float Cell = 16f;

    public static void Build(Transform parent, Level level, List<LevelItem> fails, List<JunctionPlan> junctions)
    {
        Transform t = WorldKit.Group(parent, "Scenery").Transform;
        var random = new Random(level.File.Seed);
        TrackPath path = level.Path;
        float half = level.File.RoadWidth / 2;
        var road = new RoadGrid(path, half + LevelBuilder.PavementWidth);
        foreach (JunctionPlan junction in junctions)
        {
            foreach (float side in new[] { -1f, 1f })
                road.Add(junction.Arm(path, half, side), JunctionPlan.CrossWidth / 2 + LevelBuilder.PavementWidth);
        }
        string district = level.File.District;

        foreach (float side in new[] { -1f, 1f })
        {
            float d = 6;
            while (d < path.Length - 6)
            {
                float width = district switch
                {
                    "downtown" => 12 + (float)random.NextDouble() * 12,
                    "harbour" or "industrial" => 18 + (float)random.NextDouble() * 16,
                    _ => 10 + (float)random.NextDouble() * 6,
                };
                bool failHere = fails.Any(f => (f.Side == "left" ? -1 : 1) == side && d + width >= f.At - 6 && d <= f.At + f.Length + 6);
                if (!failHere)
                    Plot(t, path, road, random, district, side, half, d, width, night: RaceSkies.IndexFor(level.Number) == 2);
                d += width + 2 + (float)random.NextDouble() * 4;
            }
            for (float l = 20; l < path.Length - 10; l += 36)
                StreetLight(t, path, road, side, half, l, RaceSkies.IndexFor(level.Number) == 2);
        }
    }

    private static void Plot(Transform t, TrackPath path, RoadGrid road, Random random, string district, float side, float half, float at, float width, bool night)
    {
        float depth = district is "downtown" ? 14 : 12;
        float setback = half + LevelBuilder.PavementWidth + 1.5f;
        (Vector3 p, float yaw) = path.At(at + width / 2, side * (setback + depth / 2));
        for (float along = 0; along <= width; along += width / 4)
        {
            if (!road.IsClear(path.At(at + along, side * (setback + depth / 2)).Point, depth / 2 + 0.5f))
                return;
        }
        switch (district)
        {
            case "park":
                Tree(t, p + LevelBuilder.Forward(yaw) * (float)(random.NextDouble() * 4 - 2), random);
                if (random.NextDouble() < 0.6)
                    Tree(t, path.At(at + width / 2, side * (setback + depth + 2)).Point, random);
                break;
            case "suburb":
                House(t, p, yaw, width, depth, random);
                break;
            case "harbour" or "industrial":
                Warehouse(t, p, yaw, width, depth, random, district == "industrial");
                break;
            default:
                Tower(t, p, yaw, width, depth, random, night);
                break;
        }
        (Vector3 back, float backYaw) = path.At(at + width / 2, side * (setback + depth + 6));
        if (road.IsClear(back, width / 2 + 1))
            WorldKit.Block(t, district is "park" or "suburb" ? "Hedge" : "Fence", back with { Y = 1 }, new Vector3(width + 4, 2, 0.8f), backYaw,
                district is "park" or "suburb" ? Color.Hex("#3E8E41") : Color.Hex("#7A8088"));
    }

    private static readonly string[] TowerColours = ["#8FA8C8", "#C7B299", "#A3B8A0", "#D9D2C5", "#9AA3B8", "#C9A38F", "#B7C4CF"];
    private static readonly string[] HouseColours = ["#F2D0A4", "#E8B4A0", "#C9D8B6", "#F5E6B3", "#B8C9E0", "#EFC7C2"];

    private static void Tower(Transform t, Vector3 at, float yaw, float width, float depth, Random random, bool night)
    {
        float height = 18 + (float)random.NextDouble() * 42;
        Color body = Color.Hex(TowerColours[random.Next(TowerColours.Length)]);
        WorldKit.Block(t, "Tower", at with { Y = height / 2 }, new Vector3(depth, height, width), yaw, body);
        for (float y = 4; y < height - 2; y += 4.5f)
        {
            Color glass = night && random.NextDouble() < 0.6 ? Color.Hex("#FFD36B") : Color.Hex("#2E4A66");
            WorldKit.Solid(t, "WindowBand", MeshShape.Panel, at with { Y = y }, new Vector3(depth + 0.1f, 1.6f, width * 0.9f), yaw, glass);
        }
        WorldKit.Solid(t, "RoofEdge", MeshShape.Box, at with { Y = height + 0.3f }, new Vector3(depth + 0.4f, 0.6f, width + 0.4f), yaw, body.Multiply(new Color(200, 200, 200)));
    }

    private static void House(Transform t, Vector3 at, float yaw, float width, float depth, Random random)
    {
        float height = 5 + (float)random.NextDouble() * 3;
        Color walls = Color.Hex(HouseColours[random.Next(HouseColours.Length)]);
        WorldKit.Block(t, "House", at with { Y = height / 2 }, new Vector3(depth * 0.8f, height, width * 0.8f), yaw, walls);
        WorldKit.Solid(t, "Roof", MeshShape.Box, at with { Y = height + 0.9f }, new Vector3(depth * 0.85f, 1.8f, width * 0.85f), yaw, Color.Hex("#B5533C"));
        WorldKit.Solid(t, "Door", MeshShape.Box, at with { Y = 1.1f }, new Vector3(depth * 0.8f + 0.1f, 2.2f, 1.2f), yaw, Color.Hex("#6D4C41"));
        for (int i = -1; i <= 1; i += 2)
            WorldKit.Solid(t, "Window", MeshShape.Box, (at + Rotate(new Vector3(0, 0, i * width * 0.22f), yaw)) with { Y = height * 0.6f }, new Vector3(depth * 0.8f + 0.1f, 1.2f, 1.6f), yaw, Color.Hex("#BFE6FF"));
        if (random.NextDouble() < 0.5)
            Tree(t, at + Rotate(new Vector3(0, 0, width * 0.55f), yaw), random);
    }

    private static void Warehouse(Transform t, Vector3 at, float yaw, float width, float depth, Random random, bool chimney)
    {
        float height = 8 + (float)random.NextDouble() * 6;
        Color walls = chimney ? Color.Hex("#A1887F") : Color.Hex(random.Next(2) == 0 ? "#5C7A99" : "#B0413E");
        WorldKit.Block(t, "Warehouse", at with { Y = height / 2 }, new Vector3(depth, height, width), yaw, walls);
        WorldKit.Solid(t, "Roof", MeshShape.Box, at with { Y = height + 0.3f }, new Vector3(depth + 0.3f, 0.6f, width + 0.3f), yaw, Color.Hex("#607D8B"));
        WorldKit.Solid(t, "Gate", MeshShape.Box, at with { Y = 2.5f }, new Vector3(depth + 0.1f, 5, width * 0.4f), yaw, Color.Hex("#ECEFF1"));
        if (chimney && random.NextDouble() < 0.5)
            WorldKit.Solid(t, "Chimney", MeshShape.Cylinder, (at + Rotate(new Vector3(0, 0, width * 0.3f), yaw)) with { Y = height + 6 }, new Vector3(1.6f, 12, 1.6f), 0, Color.Hex("#8D6E63"));
        else if (!chimney && random.NextDouble() < 0.6)
            WorldKit.Solid(t, "Container", MeshShape.Box, (at + Rotate(new Vector3(-depth * 0.7f, 0, 0), yaw)) with { Y = 1.3f }, new Vector3(2.5f, 2.6f, 6), yaw, Color.Hex(random.Next(2) == 0 ? "#E67E22" : "#27AE60"));
    }

    private static void Tree(Transform t, Vector3 at, Random random)
    {
        float size = 3 + (float)random.NextDouble() * 2.5f;
        GameObject trunk = WorldKit.Solid(t, "Tree", MeshShape.Cylinder, at with { Y = 1.6f }, new Vector3(0.6f, 3.2f, 0.6f), 0, Color.Hex("#6D4C41"));
        trunk.AddComponent<CircleCollider>().Radius = 0.5f;
        WorldKit.Solid(t, "Crown", MeshShape.Sphere, at with { Y = 3 + size / 2 }, new Vector3(size, size * 0.9f, size), 0, Color.Hex(random.Next(2) == 0 ? "#2E7D32" : "#43A047"));
    }

    private static void StreetLight(Transform t, TrackPath path, RoadGrid road, float side, float half, float at, bool lit)
    {
        (Vector3 p, float yaw) = path.At(at, side * (half + LevelBuilder.PavementWidth - 0.6f));
        if (!road.IsClear(p, 0.2f, margin: LevelBuilder.PavementWidth - 1.2f))
            return;
        GameObject pole = WorldKit.Solid(t, "LampPost", MeshShape.Box, p with { Y = 3.5f }, new Vector3(0.22f, 7, 0.22f), 0, Color.Hex("#37474F"));
        pole.AddComponent<CircleCollider>().Radius = 0.5f;
        Vector3 arm = Rotate(new Vector3(-side * 1.2f, 0, 0), yaw);
        WorldKit.Solid(t, "Lamp", MeshShape.Box, (p + arm) with { Y = 6.9f }, new Vector3(1.0f, 0.3f, 0.5f), yaw, lit ? Color.Hex("#FFF3B0") : Color.Hex("#CFD8DC"));
    }

    private static Vector3 Rotate(Vector3 local, float yaw)
    {
        float r = yaw * MathF.PI / 180f;
        return new Vector3(local.X * MathF.Cos(r) + local.Z * MathF.Sin(r), local.Y, -local.X * MathF.Sin(r) + local.Z * MathF.Cos(r));
    }

    /// <summary>The centre points of the route and the cross streets by grid cell, each with the half width of its road and pavements, to keep scenery off them.</summary>
    private sealed class RoadGrid
    {
        private readonly Dictionary<(int, int), List<(Vector3 Point, float Reach)>> cells = [];
        private float widest;

        public RoadGrid(TrackPath path, float reach) => Add(path.Samples.Select(s => s.Point), reach);

        public void Add(IEnumerable<Vector3> points, float reach)
        {
            widest = MathF.Max(widest, reach);
            foreach (Vector3 p in points)
            {
                var key = ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));
                if (!cells.TryGetValue(key, out List<(Vector3, float)>? list))
                    cells[key] = list = [];
                list.Add((p, reach));
            }
        }

        /// <summary>Whether a circle of <paramref name="radius"/> at <paramref name="at"/> stays clear of the roads and pavements.</summary>
        public bool IsClear(Vector3 at, float radius, float margin = 0)
        {
            int span = (int)MathF.Ceiling((widest - margin + radius) / Cell) + 1;
            int cx = (int)MathF.Floor(at.X / Cell), cz = (int)MathF.Floor(at.Z / Cell);
            for (int x = cx - span; x <= cx + span; x++)
            {
                for (int z = cz - span; z <= cz + span; z++)
                {
                    if (cells.TryGetValue((x, z), out List<(Vector3 Point, float Reach)>? list)
                        && list.Any(p => Vector3.DistanceSquared(p.Point with { Y = 0 }, at with { Y = 0 }) < Square(p.Reach - margin + radius - 0.01f)))
                        return false;
                }
            }
            return true;
        }

        private static float Square(float x) => x * x;
    }
}
