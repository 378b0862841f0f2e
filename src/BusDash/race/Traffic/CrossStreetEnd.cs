using BusDash.Engine.Core;
using BusDash.Engine.Physics;

namespace BusDash.Race.Traffic;

/// <summary>A zone near the far end of a cross street's lane: the lane's cars that drive into it leave the street.</summary>
public sealed class CrossStreetEnd : Component
{
    public CrossTraffic? Street;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Street is not null && other.AttachedRigidbody?.GameObject is GameObject car && car.Transform.Parent is Transform root)
            Street.Retire(root.GameObject);
    }
}
