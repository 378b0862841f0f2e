using BusDash.Engine.Core;
using BusDash.Engine.Render;

namespace BusDash.Race.Traffic;

/// <summary>
/// The waypoints of a traffic track in both driving orders, made once for the cars that drive it
/// (a car taking to the road then allocates nothing), with the waypoints' markers hidden.
/// </summary>
public sealed class TrafficLane : Component
{
    public GameObject[] Forward { get; private set; } = [];

    public GameObject[] Reversed { get; private set; } = [];

    /// <summary>The lane of <paramref name="container"/>, made on the first call.</summary>
    public static TrafficLane Of(GameObject container)
    {
        if (container.GetComponent<TrafficLane>() is TrafficLane lane)
            return lane;
        lane = container.AddComponent<TrafficLane>();
        lane.Forward = [.. container.Transform.Children.Select(c => c.GameObject)];
        lane.Reversed = [.. lane.Forward.Reverse()];
        foreach (GameObject w in lane.Forward)
        {
            if (w.GetComponent<MeshRenderer>() is MeshRenderer mesh)
                mesh.Enabled = false;
        }
        return lane;
    }
}
