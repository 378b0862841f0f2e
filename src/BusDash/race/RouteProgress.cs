using System.Numerics;
using BusDash.Engine.Core;

namespace BusDash.Race;

/// <summary>
/// How far along a waypoint track one bus has come: the distance along the track to the point of it
/// nearest the bus, on the ground. It follows the bus from stretch to stretch of the track, so a route
/// that passes near itself is not mistaken for its other part; only a bus put somewhere far off its
/// last stretch is looked for along the whole track again.
/// </summary>
public sealed class RouteProgress
{
    /// <summary>Stretches looked at either side of the last one, each way.</summary>
    private const int Window = 4;

    /// <summary>Farther than this from the stretches about the last one, metres, the bus is looked for along the whole track.</summary>
    private const float Lost = 30f;

    private readonly Vector2[] points;
    private readonly float[] along;
    private int stretch = -1;

    public RouteProgress(IReadOnlyList<Transform> waypoints)
    {
        points = [.. waypoints.Select(w => Flat(w.Position))];
        along = new float[points.Length];
        for (int i = 1; i < points.Length; i++)
            along[i] = along[i - 1] + Vector2.Distance(points[i - 1], points[i]);
    }

    /// <summary>Metres along the track of its point nearest <paramref name="position"/>.</summary>
    public float Along(Vector3 position)
    {
        if (points.Length < 2)
            return 0;
        Vector2 at = Flat(position);
        if (stretch < 0 || Nearest(at, stretch - Window, stretch + Window) > Lost)
            Nearest(at, 0, points.Length - 2);
        return AlongStretch(at, stretch);
    }

    /// <summary>Moves <see cref="stretch"/> to the nearest stretch from <paramref name="first"/> to <paramref name="last"/>; the distance to it.</summary>
    private float Nearest(Vector2 at, int first, int last)
    {
        (first, last) = (Math.Max(0, first), Math.Min(points.Length - 2, last));
        float distance = float.MaxValue;
        for (int i = first; i <= last; i++)
        {
            float d = Vector2.Distance(at, OnStretch(at, i));
            if (d < distance)
                (distance, stretch) = (d, i);
        }
        return distance;
    }

    private float AlongStretch(Vector2 at, int i) => along[i] + Vector2.Distance(points[i], OnStretch(at, i));

    private Vector2 OnStretch(Vector2 at, int i)
    {
        Vector2 a = points[i], ab = points[i + 1] - a;
        float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(at - a, ab) / ab.LengthSquared(), 0, 1);
        return a + ab * t;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
