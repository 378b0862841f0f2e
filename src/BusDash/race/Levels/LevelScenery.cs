/*
 * Lines both sides of a laid route with plots and street lights. Build first records the route and
 * the junctions' cross streets in a RoadGrid, then walks each side from the start, drawing plot
 * widths and gaps at random and leaving out stretches beside fail zones. Plot and StreetLight ask
 * the grid whether their place is clear and put nothing there if it isn't. One Random, seeded from
 * the level file, is passed through the plots, buildings and trees, so the result depends on the
 * order of the draws.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Physics;
using BusDash.Engine.Render;
using BusDash.Engine.UI;

namespace BusDash.Race.Levels;

/// <summary>
/// The district along a route: buildings (towers, houses, warehouses, sheds), trees, street lights
/// and a wall of hedges or fences behind them, placed from the level's seed and kept off the road and
/// off the junctions' cross streets, which leave gaps in the rows.
/// </summary>
internal static class LevelScenery
{
    /// <summary>
    /// Side of a RoadGrid cell in metres. It affects only how many cells and points IsClear looks
    /// through, not its answer.
    /// </summary>
    private const float Cell = 16f;

    public static void Build(Transform parent, Level level, List<LevelItem> fails, List<JunctionPlan> junctions)
    {
        Transform t = WorldKit.Group(parent, "Scenery").Transform;
        // Adding, removing or reordering a draw anywhere below changes the scenery that comes
        // after it in every level, even with the same seed.
        var random = new Random(level.File.Seed);
        TrackPath path = level.Path;
        float half = level.File.RoadWidth / 2;
        var road = new RoadGrid(path, half + LevelBuilder.PavementWidth);
        foreach (JunctionPlan junction in junctions)
        {
            // Both arms go into the grid before any plot is placed; this alone makes the gaps in
            // the rows where a cross street passes.
            foreach (float side in new[] { -1f, 1f })
                road.Add(junction.Arm(path, half, side), JunctionPlan.CrossWidth / 2 + LevelBuilder.PavementWidth);
        }
        string district = level.File.District;
        int sky = RaceSkies.IndexFor(level.Number);

        foreach (float side in new[] { -1f, 1f })
        {
            float d = 6;
            while (d < path.Length - 6)
            {
                // Gives 12 to 24 m downtown, 18 to 34 m for harbour and industrial, and 10 to 16 m
                // for the rest.
                float width = district switch
                {
                    "downtown" => 12 + (float)random.NextDouble() * 12,
                    "harbour" or "industrial" => 18 + (float)random.NextDouble() * 16,
                    _ => 10 + (float)random.NextDouble() * 6,
                };
                // Tests whether the plot overlaps a fail zone on its own side, widened by 6 m at
                // both ends. For a zone at 100 m of length 40, a plot is left out if it ends at 94
                // m or later and starts at 146 m or earlier.
                bool failHere = fails.Any(f => (f.Side == "left" ? -1 : 1) == side && d + width >= f.At - 6 && d <= f.At + f.Length + 6);
                if (!failHere)
                    Plot(t, path, road, random, district, side, half, d, width, sky);
                // Moves on by the plot's width and a gap of 2 to 6 m, whether or not anything was
                // built, so the walk always advances.
                d += width + 2 + (float)random.NextDouble() * 4;
            }
            // Lamps stand at fixed steps and draw nothing from the random source, so changing
            // their spacing leaves the buildings as they are.
            for (float l = 20; l < path.Length - 10; l += 36)
            {
                // No pavement runs beside water or a site, so no lamp stands there.
                if (!fails.Any(f => (f.Side == "left" ? -1 : 1) == side && l >= f.At - 2 && l <= StreetEdges.FailEnd(f) + 2))
                    StreetLight(t, path, road, side, half, l, sky);
            }
        }
    }

    private static void Plot(Transform t, TrackPath path, RoadGrid road, Random random, string district, float side, float half, float at, float width, int sky)
    {
        float depth = district is "downtown" ? 14 : 12;
        float setback = half + LevelBuilder.PavementWidth + 1.5f;
        (Vector3 p, float yaw) = path.At(at + width / 2, side * (setback + depth / 2));
        // Tests circles at each quarter of the width, at 0, 4, 8, 12 and 16 m for a 16 m plot.
        // Beside a straight road they clear their own road by 1 m, so a plot is dropped when a
        // bend, another part of the route or a cross street comes closer.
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
                Buildings.House(t, p, yaw, side, width, depth, random, sky);
                if (random.NextDouble() < 0.5)
                    Tree(t, path.At(at + width * 0.95f, side * (setback + depth / 2)).Point, random);
                break;
            case "harbour" or "industrial":
                Buildings.Warehouse(t, p, yaw, side, width, depth, random, sky, works: district == "industrial");
                break;
            default:
                Buildings.Tower(t, p, yaw, side, width, depth, random, sky);
                break;
        }
        (Vector3 back, float backYaw) = path.At(at + width / 2, side * (setback + depth + 6));
        // Tested apart from the plot because it lies 6 m behind it and may reach another stretch
        // of road; if so, only the hedge or fence is left out.
        if (road.IsClear(back, width / 2 + 1))
            WorldKit.Block(t, district is "park" or "suburb" ? "Hedge" : "Fence", back with { Y = 1 }, new Vector3(width + 4, 2, 0.8f), backYaw,
                district is "park" or "suburb" ? Color.Hex("#3E8E41") : Color.Hex("#7A8088"));
    }

    /// <summary>
    /// Takes two draws from the random source, one for the size and one for the crown's colour. The
    /// crown's centre rises with its size: a size of 4 puts it at a height of 5.
    /// </summary>
    private static void Tree(Transform t, Vector3 at, Random random)
    {
        float size = 3 + (float)random.NextDouble() * 2.5f;
        GameObject trunk = WorldKit.Solid(t, "Tree", MeshShape.Cylinder, at with { Y = 1.6f }, new Vector3(0.6f, 3.2f, 0.6f), 0, Color.Hex("#6D4C41"));
        trunk.AddComponent<CircleCollider>().Radius = 0.5f;
        WorldKit.Solid(t, "Crown", MeshShape.Sphere, at with { Y = 3 + size / 2 }, new Vector3(size, size * 0.9f, size), 0, Color.Hex(random.Next(2) == 0 ? "#2E7D32" : "#43A047"));
    }

    private static void StreetLight(Transform t, TrackPath path, RoadGrid road, float side, float half, float at, int sky)
    {
        (Vector3 p, float yaw) = path.At(at, side * (half + LevelBuilder.PavementWidth - 0.6f));
        // A lamp stands on the pavement, which the grid counts as road, so the full reach would
        // refuse it. The margin shrinks each road's reach to 1.2 m past its carriageway, and with
        // the lamp's radius it must stand about 1.4 m clear.
        if (!road.IsClear(p, 0.2f, margin: LevelBuilder.PavementWidth - 1.2f))
            return;
        // The vector points from the lamp to the centre line at the same distance along the route.
        StreetLamps.Build(t, p, yaw, Vector3.Normalize(path.At(at).Point - p), sky);
    }

    /// <summary>The centre points of the route and the cross streets by grid cell, each with the half width of its road and pavements, to keep scenery off them.</summary>
    private sealed class RoadGrid
    {
        private readonly Dictionary<(int, int), List<(Vector3 Point, float Reach)>> cells = [];
        private float widest;

        public RoadGrid(TrackPath path, float reach) => Add(path.Samples.Select(s => s.Point), reach);

        public void Add(IEnumerable<Vector3> points, float reach)
        {
            // Roads have different reaches, and IsClear sizes its search by the largest so that it
            // can't miss a wide road in a farther cell.
            widest = MathF.Max(widest, reach);
            foreach (Vector3 p in points)
            {
                // Floor is needed because a plain cast rounds towards zero: X of -3 and 3 would
                // then share cell 0, where floor gives -1 and 0.
                var key = ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));
                if (!cells.TryGetValue(key, out List<(Vector3, float)>? list))
                    cells[key] = list = [];
                list.Add((p, reach));
            }
        }

        /// <summary>Whether a circle of <paramref name="radius"/> at <paramref name="at"/> stays clear of the roads and pavements.</summary>
        public bool IsClear(Vector3 at, float radius, float margin = 0)
        {
            // With a widest reach of 11 and a radius of 7.5, 18.5 / 16 rounds up to 2 and one is
            // added, so 3 cells are searched each way.
            int span = (int)MathF.Ceiling((widest - margin + radius) / Cell) + 1;
            int cx = (int)MathF.Floor(at.X / Cell), cz = (int)MathF.Floor(at.Z / Cell);
            for (int x = cx - span; x <= cx + span; x++)
            {
                for (int z = cz - span; z <= cz + span; z++)
                {
                    // Height is ignored, and each point is judged by its own reach. The 0.01 lets
                    // a circle that just touches the edge count as clear despite rounding.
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
