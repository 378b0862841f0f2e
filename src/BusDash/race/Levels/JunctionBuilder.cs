using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Physics;
using BusDash.Engine.Render;
using BusDash.Engine.UI;
using BusDash.Race.Traffic;

namespace BusDash.Race.Levels;

/// <summary>
/// A junction where a signal stands: the cross street's two arms with their pavements and centre line,
/// stop lines and zebra crossings on all four approaches, a signal at each approach (the route's own,
/// its oncoming lane's, and the cross street's two on the opposite phase), and, where the level asks for
/// it, the cross street's traffic with its lanes and the zones where its cars leave.
/// </summary>
internal static class JunctionBuilder
{
    private static readonly Color Asphalt = Color.Hex("#3B4048");
    private static readonly Color Paving = Color.Hex("#B9BFC8");
    private static readonly Color Paint = Color.Hex("#F2F2F2");
    private static readonly Color PoleColour = Color.Hex("#2B2D42");
    private static readonly Color HeadColour = Color.Hex("#1B1B1E");

    /// <summary>Arms are laid in pieces no longer than this: the fog is shaded per corner.</summary>
    private const float LongestPiece = 34f;

    public static void Build(Transform parent, TrackPath path, float half, LevelItem item)
    {
        JunctionPlan plan = JunctionPlan.For(item);
        Transform t = WorldKit.Group(parent, "Junction").Transform;
        (Vector3 centre, float yaw) = path.At(plan.Centre);
        foreach (float side in new[] { -1f, 1f })
            Arm(t, path, half, plan, side, yaw);
        Markings(t, path, half, plan, yaw);

        float paved = half + LevelBuilder.PavementWidth;
        TrafficSignal route = RouteSignal(t, path, half, item, plan);
        Follower(t, route, centre, path.At(plan.FarStopAt, -LevelBuilder.Lane(half)).Point, new Vector3(half, 2, 1.5f), yaw, yaw + 180,
            path.At(plan.FarStopAt, -(half + 1.2f)).Point, opposite: false);
        float yawA = plan.CrossYaw(path, -1), yawB = plan.CrossYaw(path, 1);
        Follower(t, route, centre, path.At(plan.Centre - JunctionPlan.CrossWidth / 4, -(paved + 0.75f)).Point, new Vector3(JunctionPlan.CrossWidth / 2, 2, 1.5f), yawA + 180, yawA,
            path.At(plan.CrossFrom - 1.2f, -(paved + 0.6f)).Point, opposite: true);
        Follower(t, route, centre, path.At(plan.Centre + JunctionPlan.CrossWidth / 4, paved + 0.75f).Point, new Vector3(JunctionPlan.CrossWidth / 2, 2, 1.5f), yawB + 180, yawB,
            path.At(plan.CrossTo + 1.2f, paved + 0.6f).Point, opposite: true);

        if (item.CrossTraffic > 0)
        {
            CrossLane(t, path, half, plan, -1, item.CrossTraffic, "CrossLaneA");
            CrossLane(t, path, half, plan, 1, item.CrossTraffic, "CrossLaneB");
        }
    }

    /// <summary>One arm of the cross street: its carriageway from the route's kerb out, a pavement either side, and a dashed centre line.</summary>
    private static void Arm(Transform t, TrackPath path, float half, JunctionPlan plan, float side, float yaw)
    {
        int pieces = (int)MathF.Ceiling(JunctionPlan.ArmLength / LongestPiece);
        float piece = JunctionPlan.ArmLength / pieces;
        for (int i = 0; i < pieces; i++)
        {
            float mid = half + (i + 0.5f) * piece;
            WorldKit.Solid(t, "Asphalt", MeshShape.Tile, path.At(plan.Centre, side * mid).Point with { Y = -0.05f }, new Vector3(piece + 0.35f, 0.1f, JunctionPlan.CrossWidth), yaw, Asphalt);
            foreach (float along in new[] { plan.CrossFrom - LevelBuilder.PavementWidth / 2, plan.CrossTo + LevelBuilder.PavementWidth / 2 })
                WorldKit.Solid(t, "Pavement", MeshShape.Tile, path.At(along, side * mid).Point with { Y = 0.05f }, new Vector3(piece + 0.35f, 0.2f, LevelBuilder.PavementWidth), yaw, Paving);
        }
        for (float reach = half + LevelBuilder.PavementWidth + 6; reach < half + JunctionPlan.ArmLength - 4; reach += 8)
            WorldKit.Solid(t, "LaneMark", MeshShape.Tile, path.At(plan.Centre, side * reach).Point with { Y = 0.01f }, new Vector3(2.2f, 0.02f, 0.25f), yaw, Paint);
    }

    /// <summary>Stop lines behind zebra crossings on the four approaches.</summary>
    private static void Markings(Transform t, TrackPath path, float half, JunctionPlan plan, float yaw)
    {
        const float stripe = 0.8f, pitch = 1.75f;
        float crossingLength = LevelBuilder.PavementWidth - 1f;
        foreach (float along in new[] { plan.StopAt + LevelBuilder.PavementWidth / 2, plan.CrossTo + LevelBuilder.PavementWidth / 2 })
        {
            for (float x = -half + pitch / 2; x < half - stripe / 2; x += pitch)
                WorldKit.Solid(t, "Crossing", MeshShape.Tile, path.At(along, x).Point with { Y = 0.015f }, new Vector3(stripe, 0.02f, crossingLength), yaw, Paint);
        }
        float paveMid = half + LevelBuilder.PavementWidth / 2;
        foreach (float side in new[] { -1f, 1f })
        {
            for (float a = plan.CrossFrom + pitch / 2; a < plan.CrossTo - stripe / 2; a += pitch)
                WorldKit.Solid(t, "Crossing", MeshShape.Tile, path.At(a, side * paveMid).Point with { Y = 0.015f }, new Vector3(crossingLength, 0.02f, stripe), yaw, Paint);
        }
        WorldKit.Solid(t, "StopLine", MeshShape.Tile, path.At(plan.StopAt - 0.3f, half / 2).Point with { Y = 0.015f }, new Vector3(half, 0.02f, 0.5f), yaw, Paint);
        WorldKit.Solid(t, "StopLine", MeshShape.Tile, path.At(plan.FarStopAt + 0.3f, -half / 2).Point with { Y = 0.015f }, new Vector3(half, 0.02f, 0.5f), yaw, Paint);
        float stop = half + LevelBuilder.PavementWidth + 0.3f;
        WorldKit.Solid(t, "StopLine", MeshShape.Tile, path.At(plan.Centre - JunctionPlan.CrossWidth / 4, -stop).Point with { Y = 0.015f }, new Vector3(0.5f, 0.02f, JunctionPlan.CrossWidth / 2), yaw, Paint);
        WorldKit.Solid(t, "StopLine", MeshShape.Tile, path.At(plan.Centre + JunctionPlan.CrossWidth / 4, stop).Point with { Y = 0.015f }, new Vector3(0.5f, 0.02f, JunctionPlan.CrossWidth / 2), yaw, Paint);
    }

    /// <summary>The level's own signal: a stop zone across the route's right lane at its stop line, its light on the corner beside it.</summary>
    private static TrafficSignal RouteSignal(Transform t, TrackPath path, float half, LevelItem item, JunctionPlan plan)
    {
        (Vector3 pole, float yaw) = path.At(plan.StopAt, half + 1.2f);
        GameObject zone = WorldKit.Zone(t, "Signal", item.Kind == "red" ? TrafficSignal.RedTag : TrafficSignal.GreenTag,
            path.At(plan.StopAt, LevelBuilder.Lane(half)).Point with { Y = 1 }, new Vector3(half, 2, 1.5f), yaw + 180, WorldKit.SeenLayer);
        TrafficSignal signal = zone.AddComponent<TrafficSignal>();
        signal.Cycle = item.Cycle;
        (signal.RedLamp, signal.GreenLamp) = Light(t, pole, yaw);
        return signal;
    }

    /// <summary>A stop zone and light that follow the route's signal, on its phase or on the opposite one (the cross street's, which also gives way to a bus at the junction).</summary>
    private static void Follower(Transform t, TrafficSignal route, Vector3 centre, Vector3 at, Vector3 size, float zoneYaw, float facing, Vector3 pole, bool opposite)
    {
        GameObject zone = WorldKit.Zone(t, "Signal", TrafficSignal.GreenTag, at with { Y = 1 }, size, zoneYaw, WorldKit.SeenLayer);
        JunctionSignal signal = zone.AddComponent<JunctionSignal>();
        (signal.Leader, signal.Opposite, signal.GivesWay, signal.Junction) = (route, opposite, opposite, centre);
        (signal.RedLamp, signal.GreenLamp) = Light(t, pole, facing);
    }

    /// <summary>A pole with a signal head facing traffic that drives at <paramref name="facing"/>; its red and green lamps.</summary>
    private static (GameObject Red, GameObject Green) Light(Transform t, Vector3 pole, float facing)
    {
        WorldKit.Solid(t, "SignalPole", MeshShape.Cylinder, pole with { Y = 2.5f }, new Vector3(0.25f, 5, 0.25f), 0, PoleColour).AddComponent<CircleCollider>();
        WorldKit.Solid(t, "SignalHead", MeshShape.Box, pole with { Y = 5.3f }, new Vector3(0.6f, 1.6f, 0.5f), facing, HeadColour);
        Vector3 face = pole - LevelBuilder.Forward(facing) * 0.3f;
        return (Lamp(t, "RedLamp", face with { Y = 5.8f }, Color.Hex("#FF2D2D")), Lamp(t, "GreenLamp", face with { Y = 4.8f }, Color.Hex("#2DFF6A")));
    }

    private static GameObject Lamp(Transform t, string name, Vector3 at, Color color)
    {
        GameObject lamp = WorldKit.Solid(t, name, MeshShape.Sphere, at, new Vector3(0.4f), 0, color);
        lamp.GetComponent<MeshRenderer>()!.IsStatic = false;
        return lamp;
    }

    /// <summary>
    /// One direction of the cross street, driven from side <paramref name="fromSide"/>'s far end to the other's:
    /// its waypoints (none on the route itself, so the route's traffic never takes one for its own), the
    /// spawn point at its start and the zone near its end where its cars leave the street.
    /// </summary>
    private static void CrossLane(Transform t, TrackPath path, float half, JunctionPlan plan, float fromSide, float period, string name)
    {
        float yaw = plan.CrossYaw(path, fromSide);
        float along = plan.Centre + fromSide * JunctionPlan.CrossLane;
        float end = half + JunctionPlan.ArmLength - 2;
        GameObject container = WorldKit.Group(t, name);
        var points = new List<Vector3>();
        for (float x = -end; x <= end; x += LevelBuilder.WaypointSpacing)
        {
            if (MathF.Abs(x) < half + LevelBuilder.PavementWidth + 1)
                continue;
            Vector3 p = path.At(along, fromSide * -x).Point with { Y = 0.8f };
            WorldKit.Zone(container.Transform, "CrossWaypoint" + points.Count, "Waypoint", p, new Vector3(2, 1, 0.5f), yaw);
            points.Add(p);
        }
        GameObject spawn = WorldKit.Marker(t, "CrossTrafficSpawn", points[0] with { Y = 0 }, yaw);
        CrossTraffic traffic = spawn.AddComponent<CrossTraffic>();
        (traffic.Lane, traffic.Period, traffic.Junction) = (container, period, path.At(plan.Centre).Point);
        GameObject exit = WorldKit.Zone(t, "CrossStreetEnd", GameObject.UntaggedTag, points[^5] with { Y = 1 }, new Vector3(JunctionPlan.CrossWidth / 2, 3, 2), yaw);
        exit.AddComponent<CrossStreetEnd>().Street = traffic;
    }
}
