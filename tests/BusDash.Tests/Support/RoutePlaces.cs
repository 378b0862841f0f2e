using System.Numerics;
using BusDash.Race.Levels;

namespace BusDash.Tests.Support;

/// <summary>Places on a level's route, as a test reads and puts buses along it.</summary>
public static class RoutePlaces
{
    /// <summary>The distance along the route of the route's point nearest to <paramref name="at"/>, to the route's spacing.</summary>
    public static float Along(TrackPath path, Vector3 at) =>
        Enumerable.Range(0, path.Samples.Count).MinBy(i => Vector3.DistanceSquared(path.Samples[i].Point, at with { Y = 0 })) * TrackPath.Spacing;
}
