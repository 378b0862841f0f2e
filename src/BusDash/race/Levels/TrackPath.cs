using System.Numerics;

namespace BusDash.Race.Levels;

/// <summary>A route laid out on the ground: points every few metres along its centre line, with headings.</summary>
public sealed class TrackPath
{
    public const float Spacing = 4f;

    private readonly List<(Vector3 Point, float Yaw)> samples = [];

    public IReadOnlyList<(Vector3 Point, float Yaw)> Samples => samples;

    public float Length => (samples.Count - 1) * Spacing;

    /// <summary>Lays out straights and arcs from the origin, heading along +z; a last piece shorter than the spacing is dropped.</summary>
    public static TrackPath Lay(IEnumerable<TrackSegment> segments)
    {
        const float step = 0.25f;
        var path = new TrackPath();
        Vector3 at = Vector3.Zero;
        float yaw = 0, sinceSample = 0;
        path.samples.Add((at, yaw));
        foreach (TrackSegment s in segments)
        {
            float length = s.Turn == 0 ? s.Length : MathF.Abs(s.Turn) * MathF.PI / 180f * s.Radius;
            float turnPerMetre = s.Turn == 0 ? 0 : s.Turn / length;
            for (float done = 0; done < length - 1e-4f;)
            {
                float d = MathF.Min(step, length - done);
                float mid = (yaw + turnPerMetre * d / 2) * MathF.PI / 180f;
                at += new Vector3(MathF.Sin(mid), 0, MathF.Cos(mid)) * d;
                yaw += turnPerMetre * d;
                done += d;
                sinceSample += d;
                if (sinceSample >= Spacing - 1e-4f)
                {
                    path.samples.Add((at, yaw));
                    sinceSample -= Spacing;
                }
            }
        }
        return path;
    }

    /// <summary>How sharply the route turns about a distance along it, averaged over ±<paramref name="span"/> metres: radians per metre, right positive.</summary>
    public float Curvature(float distance, float span = 12f)
    {
        float from = MathF.Max(0, distance - span), to = MathF.Min(Length, distance + span);
        return to - from < 1e-3f ? 0 : (At(to).Yaw - At(from).Yaw) * MathF.PI / 180f / (to - from);
    }

    /// <summary>The point and heading at a distance along the route, moved sideways by <paramref name="offset"/> metres (right positive).</summary>
    public (Vector3 Point, float Yaw) At(float distance, float offset = 0)
    {
        float f = Math.Clamp(distance / Spacing, 0, samples.Count - 1);
        int i = Math.Min((int)f, samples.Count - 2);
        float t = f - i;
        (Vector3 a, float ya) = samples[i];
        (Vector3 b, float yb) = samples[i + 1];
        float yaw = ya + (yb - ya) * t;
        float r = yaw * MathF.PI / 180f;
        var right = new Vector3(MathF.Cos(r), 0, -MathF.Sin(r));
        return (Vector3.Lerp(a, b, t) + right * offset, yaw);
    }
}

/// <summary>One piece of route: a straight of <see cref="Length"/> metres, or a bend of <see cref="Turn"/> degrees (right positive) on <see cref="Radius"/>.</summary>
public readonly record struct TrackSegment(float Length, float Turn, float Radius);
