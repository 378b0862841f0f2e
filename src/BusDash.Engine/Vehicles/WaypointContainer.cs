using BusDash.Engine.Core;

namespace BusDash.Engine.Vehicles;

/// <summary>An ordered track: the waypoints are the container's children, in child order.</summary>
public sealed class WaypointContainer : Component
{
    public List<Transform> waypoints = [];

    protected override void Awake() => Refresh();

    /// <summary>Takes the children as the waypoint list again.</summary>
    public void Refresh() => waypoints = [.. Transform.Children];

    /// <summary>Index of the waypoint nearest to a point.</summary>
    public int Nearest(System.Numerics.Vector3 point)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < waypoints.Count; i++)
        {
            float d = System.Numerics.Vector3.DistanceSquared(waypoints[i].Position, point);
            if (d < bestDistance)
                (best, bestDistance) = (i, d);
        }
        return best;
    }
}
