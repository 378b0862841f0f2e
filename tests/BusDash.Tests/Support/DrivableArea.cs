using System.Numerics;
using BusDash.Race.Levels;

namespace BusDash.Tests.Support;

/// <summary>
/// Where a bus may be on a level, worked out from the level's own lay-out: the route's carriageway, its
/// pavements and up to a metre of verge behind them, from a short stretch behind the start to a metre
/// past the end of the run-out; each junction's cross street, as wide as its carriageway, pavements and
/// verge, out to a few metres past the end of its arm; and each fail zone's water or site beside the road.
/// </summary>
public sealed class DrivableArea
{
    /// <summary>The most grass a street keeps between the back of its pavement and its edge, metres.</summary>
    public const float Verge = 1f;

    /// <summary>How far past its end a cross street's arm may run on before it is closed, metres.</summary>
    public const float ArmRunOn = 7f;

    /// <summary>How far the road may go on behind the start, metres: a bus that backs off the line has room there.</summary>
    public const float RunIn = 21f;

    /// <summary>How far past the end of the run-out the road may go on, metres.</summary>
    public const float RunOut = 1f;

    private readonly TrackPath path;
    private readonly float half, reach;
    private readonly List<JunctionPlan> junctions;
    private readonly List<LevelItem> fails;

    public DrivableArea(Level level)
    {
        (path, half) = (level.Path, level.File.RoadWidth / 2);
        reach = half + LevelBuilder.PavementWidth + Verge;
        junctions = [.. level.File.Items.Where(i => i.Type == "signal").Select(JunctionPlan.For)];
        fails = [.. level.File.Items.Where(i => i.Type == "fail")];
    }

    /// <summary>Whether the point lies in the area, or within <paramref name="slack"/> metres of it.</summary>
    public bool Contains(Vector3 point, float slack) => OnRoute(point, slack) || junctions.Any(j => OnCrossStreet(j, point, slack)) || fails.Any(f => InFailZone(f, point, slack));

    private bool OnRoute(Vector3 point, float slack)
    {
        float within = reach + slack;
        var p = new Vector2(point.X, point.Z);
        IReadOnlyList<(Vector3 Point, float Yaw)> s = path.Samples;
        float before = (RunIn + slack) / TrackPath.Spacing, after = (RunOut + slack) / TrackPath.Spacing;
        for (int i = 0; i + 1 < s.Count; i++)
        {
            Vector2 a = new(s[i].Point.X, s[i].Point.Z), b = new(s[i + 1].Point.X, s[i + 1].Point.Z);
            if (i > 0 && Vector2.Distance(p, a) <= within)
                return true;
            float t = Vector2.Dot(p - a, b - a) / (b - a).LengthSquared();
            bool abreast = t >= (i == 0 ? -before : 0) && t <= (i + 2 == s.Count ? 1 + after : 1);
            if (abreast && Vector2.Distance(p, a + (b - a) * t) <= within)
                return true;
        }
        return false;
    }

    private bool OnCrossStreet(JunctionPlan junction, Vector3 point, float slack)
    {
        (Vector3 centre, float yaw) = path.At(junction.Centre);
        (float along, float across) = Local(point - centre, yaw);
        return MathF.Abs(along) <= JunctionPlan.CrossWidth / 2 + LevelBuilder.PavementWidth + Verge + slack
            && MathF.Abs(across) <= half + JunctionPlan.ArmLength + ArmRunOn + slack;
    }

    /// <summary>The water or site, laid in pieces of the route's spacing from the zone's start, from the road's edge out to the zone's depth.</summary>
    private bool InFailZone(LevelItem fail, Vector3 point, float slack)
    {
        float side = fail.Side == "left" ? -1 : 1;
        for (float d = fail.At; d < fail.At + fail.Length; d += TrackPath.Spacing)
        {
            (Vector3 middle, float yaw) = path.At(d + TrackPath.Spacing / 2, side * (half + LevelBuilder.FailDepth / 2));
            (float along, float across) = Local(point - middle, yaw);
            if (MathF.Abs(along) <= TrackPath.Spacing / 2 + slack && MathF.Abs(across) <= LevelBuilder.FailDepth / 2 + slack)
                return true;
        }
        return false;
    }

    /// <summary>A ground offset split along a heading and across it (right positive).</summary>
    private static (float Along, float Across) Local(Vector3 offset, float yaw)
    {
        float r = yaw * MathF.PI / 180f;
        return (offset.X * MathF.Sin(r) + offset.Z * MathF.Cos(r), offset.X * MathF.Cos(r) - offset.Z * MathF.Sin(r));
    }
}
