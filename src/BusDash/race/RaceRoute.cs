using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Race.Levels;

namespace BusDash.Race;

/// <summary>
/// The route of a race on its level, kept to find where the bus stands against it: the nearest point
/// of its centre line, the heading there and how far off the line the bus is.
/// </summary>
public sealed class RaceRoute : Component
{
    private Vector3[] points = [];
    private float[] yaws = [];

    /// <summary>Distance from the centre line to the back of the pavements: further out, a bus is off the road.</summary>
    public float Reach { get; private set; }

    /// <summary>The nearest point of the centre line, the route's heading there in degrees, and the distance to it on the ground.</summary>
    public readonly record struct Spot(Vector3 Point, float Yaw, float Off);

    public void Lay(TrackPath path, float reach)
    {
        points = [.. path.Samples.Select(s => s.Point)];
        yaws = [.. path.Samples.Select(s => s.Yaw)];
        Reach = reach;
    }

    public Spot Nearest(Vector3 at)
    {
        var flat = new Vector2(at.X, at.Z);
        Spot best = new(at, 0, float.MaxValue);
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Vector2 a = new(points[i].X, points[i].Z), b = new(points[i + 1].X, points[i + 1].Z);
            Vector2 ab = b - a;
            float t = Math.Clamp(Vector2.Dot(flat - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
            float off = Vector2.Distance(flat, a + ab * t);
            if (off < best.Off)
                best = new Spot(Vector3.Lerp(points[i], points[i + 1], t), yaws[i] + (yaws[i + 1] - yaws[i]) * t, off);
        }
        return best;
    }
}
