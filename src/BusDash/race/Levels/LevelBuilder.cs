using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Render;
using BusDash.Engine.UI;
using BusDash.Engine.Vehicles;
using BusDash.Race.Traffic;

namespace BusDash.Race.Levels;

/// <summary>
/// Builds a level environment from its checked file: the road, the named start points and waypoint
/// tracks, the finish, boost, fail and scripted-car zones, obstacles, the junctions where the signals
/// stand, traffic spawn points and the district's scenery along the route.
/// </summary>
public static class LevelBuilder
{
    public const float WaypointSpacing = 8f;
    public const float PavementWidth = 4f;

    /// <summary>How far a fail zone's water or site reaches out from the road's edge, metres.</summary>
    public const float FailDepth = 30f;

    /// <summary>How far along the route the buses start, metres.</summary>
    public const float StartAt = 12f;

    /// <summary>Longest stretch of straight road, in metres, drawn as one face: the fog is shaded per corner, so a face must stay short next to its distance from the eye.</summary>
    private const float LongestRun = 40f;

    /// <summary>
    /// A traffic car aims at a waypoint 15–23 m ahead, so through a bend of radius R it runs about
    /// this / R metres inside its waypoints; the waypoints of the lane on the outside of a bend stand that
    /// much further out (the inside lane's cars cut towards the kerb, away from the bus, and are left be).
    /// </summary>
    private const float TrafficCornerCut = 45f;

    internal static readonly Color Asphalt = Color.Hex("#3B4048");
    internal static readonly Color Paving = Color.Hex("#B9BFC8");
    internal static readonly Color Paint = Color.Hex("#F2F2F2");
    private static readonly Color Water = Color.Hex("#2F7FC1");
    private static readonly Color Sand = Color.Hex("#D9B56C");
    private static readonly Color Barrier = Color.Hex("#FF7A00");

    public static GameObject Build(Scene scene, Level level)
    {
        GameObject root = scene.CreateObject("Level" + level.Number);
        Transform t = root.Transform;
        TrackPath path = level.Path;
        float half = level.File.RoadWidth / 2;
        var fails = level.File.Items.Where(i => i.Type == "fail").ToList();
        List<JunctionPlan> junctions = [.. level.File.Items.Where(i => i.Type == "signal").Select(JunctionPlan.For)];

        LevelGround.Build(t, level);
        Road(t, path, half, level.FinishAt, junctions);
        Pavements(t, path, half, fails, junctions);
        Tracks(t, path, half, level.FinishAt);
        Starts(t, path, half, level.FinishAt);
        Finish(t, path, half, level.FinishAt);
        foreach (LevelItem item in level.File.Items)
            Item(t, path, half, item);
        Wave(t, path, half, level.File.StartTraffic, nameof(IngameManager.GenarateStartTraffic));
        Wave(t, path, half, level.File.EndTraffic, nameof(IngameManager.GenarateEndTraffic));
        LevelScenery.Build(t, level, fails, junctions);
        StreetEdges.Build(t, level, fails, junctions);
        root.AddComponent<RaceRoute>().Lay(path, half + PavementWidth);
        return root;
    }

    private static void Road(Transform t, TrackPath path, float half, float finishAt, List<JunctionPlan> junctions)
    {
        Transform road = WorldKit.Group(t, "Road").Transform;
        foreach ((float from, float to) in StraightRuns(path, _ => true))
        {
            (Vector3 p, float yaw) = path.At((from + to) / 2);
            WorldKit.Solid(road, "Asphalt", MeshShape.Tile, p with { Y = -0.05f }, new Vector3(half * 2, 0.1f, PieceLength(path, from, to, -half, half)), yaw, Asphalt);
        }
        foreach ((float from, float to) in StraightRuns(path, d => !junctions.Any(j => j.OnCrossStreet(d + TrackPath.Spacing / 2))))
        {
            float yaw = path.At((from + to) / 2).Yaw;
            foreach (float side in new[] { -1f, 1f })
            {
                float offset = side * (half - 0.5f);
                WorldKit.Solid(road, "EdgeLine", MeshShape.Tile, path.At((from + to) / 2, offset).Point with { Y = 0.01f }, new Vector3(0.2f, 0.02f, PieceLength(path, from, to, offset, offset)), yaw, Paint);
            }
        }
        for (float d = 0; d < Math.Min(path.Length, finishAt); d += 2 * TrackPath.Spacing)
        {
            if (junctions.Any(j => j.Covers(d + TrackPath.Spacing / 2)))
                continue;
            (Vector3 p, float yaw) = path.At(d + TrackPath.Spacing / 2);
            WorldKit.Solid(road, "LaneMark", MeshShape.Tile, p with { Y = 0.01f }, new Vector3(0.25f, 0.02f, 2.2f), yaw, Paint);
        }
    }

    /// <summary>
    /// How long a straight piece laid between two distances along the route must be to leave no gap
    /// at either of its edges (in a bend the outer edge runs longer than the route), with a little overlap.
    /// </summary>
    private static float PieceLength(TrackPath path, float from, float to, float edge, float otherEdge)
    {
        float Along(float offset) => Vector3.Distance(path.At(from, offset).Point, path.At(to, offset).Point);
        return MathF.Max(to - from, MathF.Max(Along(edge), Along(otherEdge))) + 0.35f;
    }

    /// <summary>
    /// The route cut into pieces of <see cref="TrackPath.Spacing"/>, those <paramref name="keep"/> leaves
    /// in, joined wherever they run straight on, up to <see cref="LongestRun"/> metres: a straight
    /// street then takes a few long faces instead of a face every few metres.
    /// </summary>
    private static IEnumerable<(float From, float To)> StraightRuns(TrackPath path, Func<float, bool> keep)
    {
        (float From, float To, float Yaw)? run = null;
        for (float d = 0; d < path.Length; d += TrackPath.Spacing)
        {
            float yaw = path.At(d + TrackPath.Spacing / 2).Yaw;
            bool kept = keep(d);
            if (run is { } open && (!kept || MathF.Abs(yaw - open.Yaw) > 0.01f || d + TrackPath.Spacing - open.From > LongestRun))
            {
                yield return (open.From, open.To);
                run = null;
            }
            if (kept)
                run = run is { } longer ? longer with { To = d + TrackPath.Spacing } : (d, d + TrackPath.Spacing, yaw);
        }
        if (run is { } last)
            yield return (last.From, last.To);
    }

    private static void Pavements(Transform t, TrackPath path, float half, List<LevelItem> fails, List<JunctionPlan> junctions)
    {
        Transform paving = WorldKit.Group(t, "Pavements").Transform;
        foreach (float side in new[] { -1f, 1f })
        {
            bool Paved(float d) => !fails.Any(f => (f.Side == "left" ? -1 : 1) == side && d + 2 >= f.At && d + 2 <= f.At + f.Length)
                && !junctions.Any(j => j.OnCrossStreet(d + TrackPath.Spacing / 2));
            foreach ((float from, float to) in StraightRuns(path, Paved))
            {
                (Vector3 p, float yaw) = path.At((from + to) / 2, side * (half + PavementWidth / 2));
                float length = PieceLength(path, from, to, side * half, side * (half + PavementWidth));
                WorldKit.Solid(paving, "Pavement", MeshShape.Tile, p with { Y = 0.05f }, new Vector3(PavementWidth, 0.2f, length), yaw, Paving);
            }
        }
    }

    /// <summary>The player's track down the middle, and the two traffic tracks: with the route in the right lane, against it in the left.</summary>
    private static void Tracks(Transform t, TrackPath path, float half, float finishAt)
    {
        Track(t, "Waypoints_TRACK", path, 0, 0, finishAt + 10);
        Track(t, "AI_START_WAYPOINT", path, Lane(half), 0, path.Length, findable: true);
        Track(t, "AI_END_WAYPOINT", path, -Lane(half), 0, path.Length, findable: true);
    }

    /// <summary>
    /// A waypoint container along the route, in route order (oncoming traffic drives the left lane's list
    /// reversed). Waypoint n stands n spacings from the start on every track, so a name found on one lane
    /// means the same place on the other; <paramref name="findable"/> waypoints carry a small trigger so a
    /// traffic car's ray, or the car standing on one, can find it.
    /// </summary>
    private static void Track(Transform t, string name, TrackPath path, float offset, float from, float to, bool findable = false)
    {
        GameObject container = WorldKit.Group(t, name);
        int n = 0;
        for (float d = from; d <= to; d += WaypointSpacing)
        {
            float outward = findable ? Math.Clamp(-path.Curvature(d) * TrafficCornerCut, -2f, 2f) : 0;
            if (outward * offset < 0)
                outward = 0;
            (Vector3 p, float yaw) = path.At(d, offset + outward);
            string waypointName = "Waypoint" + n++;
            if (findable)
                WorldKit.Zone(container.Transform, waypointName, "Waypoint", p with { Y = 0.8f }, new Vector3(2, 1, 0.5f), yaw);
            else
                WorldKit.Marker(container.Transform, waypointName, p with { Y = 0.8f }, yaw).Tag = "Waypoint";
        }
        container.AddComponent<WaypointContainer>();
    }

    /// <summary>The buses start side by side: the player's in the right-hand lane, on the line its traffic drives, and a rival's in the left-hand one.</summary>
    private static void Starts(Transform t, TrackPath path, float half, float finishAt)
    {
        (Vector3 player, float yaw) = path.At(StartAt, Lane(half));
        WorldKit.Marker(t, "Player_posi", player, yaw);
        WorldKit.Marker(t, "AI_Posi_1", path.At(StartAt, -Lane(half)).Point, yaw);
        (Vector3 traffic, float trafficYaw) = path.At(44, Lane(half));
        WorldKit.Marker(t, "AI_Traffic", traffic, trafficYaw);
        (Vector3 end, float endYaw) = path.At(OnWaypoint(finishAt - 90), -Lane(half));
        WorldKit.Marker(t, "AI_TRAFFIC_END", end, endYaw + 180);
    }

    private static void Finish(Transform t, TrackPath path, float half, float finishAt)
    {
        (Vector3 p, float yaw) = path.At(finishAt);
        WorldKit.Zone(t, "Finish", "Finish", p with { Y = 1 }, new Vector3(half * 2 + 2, 3, 4), yaw);
        float r = yaw * MathF.PI / 180f;
        var right = new Vector3(MathF.Cos(r), 0, -MathF.Sin(r));
        foreach (float side in new[] { -1f, 1f })
            WorldKit.Block(t, "FinishPost", p + right * side * (half + 1) + Vector3.UnitY * 3.5f, new Vector3(0.6f, 7, 0.6f), yaw, Color.Hex("#E5484D"));
        for (int i = 0; i < 8; i++)
        {
            Color c = i % 2 == 0 ? Color.White : Color.Hex("#1B1B1E");
            float x = -half - 1 + (i + 0.5f) * (half * 2 + 2) / 8;
            WorldKit.Solid(t, "FinishBanner", MeshShape.Box, p + right * x + Vector3.UnitY * 6.4f, new Vector3((half * 2 + 2) / 8, 1.2f, 0.3f), yaw, c);
        }
        for (int i = 0; i < 10; i++)
            WorldKit.Solid(t, "FinishLine", MeshShape.Tile, path.At(finishAt, -half + (i + 0.5f) * half / 5).Point with { Y = 0.02f }, new Vector3(half / 5, 0.02f, 1.2f), yaw, i % 2 == 0 ? Color.White : Color.Hex("#1B1B1E"));
    }

    private static void Item(Transform t, TrackPath path, float half, LevelItem item)
    {
        (Vector3 p, float yaw) = path.At(item.At, item.Offset);
        switch (item.Type)
        {
            case "booster":
                WorldKit.Zone(t, "Booster", "Booster", p with { Y = 1 }, new Vector3(half * 2, 3, 4), yaw);
                BoostMarkings.Build(t, p, yaw, half);
                break;
            case "obstacle":
                WorldKit.Block(t, "Obstacle", p with { Y = 0.6f }, new Vector3(0.6f, 1.2f, 2f), yaw, Barrier, "Obstacle");
                WorldKit.Solid(t, "ObstacleStripe", MeshShape.Box, p with { Y = 0.7f }, new Vector3(0.65f, 0.25f, 2.05f), yaw, Color.White);
                break;
            case "signal":
                JunctionBuilder.Build(t, path, half, item);
                break;
            case "traffic":
                TrafficSpawn(t, path, half, item);
                break;
            case "carTrigger":
                WorldKit.Zone(t, "AI_CAR_TRIGGER", "AI_CAR_TRIGGER", p with { Y = 1 }, new Vector3(half * 2, 3, 3), yaw);
                break;
            default:
                FailZone(t, path, half, item);
                break;
        }
    }

    /// <summary>
    /// A spawn point standing on a waypoint of its lane, so the car it places knows where on the track it is:
    /// right of the centre with the route, left of it against the route.
    /// </summary>
    private static void TrafficSpawn(Transform t, TrackPath path, float half, LevelItem item)
    {
        bool oncoming = item.Offset < 0;
        (Vector3 p, float yaw) = path.At(OnWaypoint(item.At), oncoming ? -Lane(half) : Lane(half));
        GameObject spawn = WorldKit.Marker(t, "TrafficSpawn", p, oncoming ? yaw + 180 : yaw);
        spawn.AddComponent<SpawnAiTraffic>().EndTraffic = oncoming;
    }

    /// <summary>Distance of a traffic lane's line from the centre: the cars keep to the kerb side, the middle is the bus's.</summary>
    internal static float Lane(float half) => half - 3f;

    private static float OnWaypoint(float distance) => MathF.Round(distance / WaypointSpacing) * WaypointSpacing;

    /// <summary>Starts a wave of traffic with the race, or where the bus reaches <see cref="TrafficWave.At"/>.</summary>
    private static void Wave(Transform t, TrackPath path, float half, TrafficWave? wave, string method)
    {
        if (wave is null)
            return;
        (Vector3 p, float yaw) = path.At(wave.At);
        GameObject go = wave.At > 0
            ? WorldKit.Zone(t, "TrafficWave", GameObject.UntaggedTag, p with { Y = 1 }, new Vector3(half * 2, 3, 3), yaw)
            : WorldKit.Marker(t, "TrafficWave", p, yaw);
        TrafficWaveTrigger trigger = go.AddComponent<TrafficWaveTrigger>();
        (trigger.Wave, trigger.Period, trigger.AtStart) = (method, wave.Period, wave.At <= 0);
    }

    private static void FailZone(Transform t, TrackPath path, float half, LevelItem item)
    {
        float side = item.Side == "left" ? -1 : 1;
        for (float d = item.At; d < item.At + item.Length; d += TrackPath.Spacing)
        {
            (Vector3 p, float yaw) = path.At(d + TrackPath.Spacing / 2, side * (half + FailDepth / 2));
            WorldKit.Zone(t, "FailCube", "FailCube", p with { Y = 1 }, new Vector3(FailDepth - 2, 3, TrackPath.Spacing + 0.4f), yaw);
            if (item.Kind == "water")
                WorldKit.Solid(t, "Water", MeshShape.Tile, p with { Y = -0.16f }, new Vector3(FailDepth, 0.1f, TrackPath.Spacing + 0.4f), yaw, Water);
            else
            {
                WorldKit.Solid(t, "Site", MeshShape.Tile, p with { Y = -0.15f }, new Vector3(FailDepth, 0.1f, TrackPath.Spacing + 0.4f), yaw, Sand);
                if ((int)((d - item.At) / TrackPath.Spacing) % 2 == 0)
                    WorldKit.Block(t, "SiteBarrier", path.At(d, side * (half + 1.5f)).Point with { Y = 0.5f }, new Vector3(0.3f, 1, 2.5f), yaw, Barrier);
            }
        }
    }

    internal static Vector3 Forward(float yaw)
    {
        float r = yaw * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
    }
}
