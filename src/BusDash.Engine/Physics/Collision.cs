using System.Numerics;
using BusDash.Engine.Core;

namespace BusDash.Engine.Physics;

/// <summary>What a component hears of a solid contact: the other collider and how fast the two met.</summary>
public readonly record struct Collision(Collider Collider, Vector3 RelativeVelocity)
{
    public GameObject GameObject => Collider.GameObject;
}

/// <summary>The first collider a ray met: which, where and how far along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance)
{
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}
