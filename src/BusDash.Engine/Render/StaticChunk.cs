using System.Numerics;
using BusDash.Engine.UI;

namespace BusDash.Engine.Render;

/// <summary>
/// Still meshes of one patch of ground, handed to a painter together so it can bake them once. A chunk's
/// <see cref="Id"/> changes whenever what it holds changes.
/// </summary>
public sealed class StaticChunk
{
    public StaticChunk(long id, List<(MeshShape Shape, Matrix4x4 World, Color Color, bool Emissive)> items)
    {
        Id = id;
        Items = items;
        Center = items.Count == 0 ? Vector3.Zero : items.Aggregate(Vector3.Zero, (s, i) => s + i.World.Translation) / items.Count;
        Radius = items.Count == 0 ? 0 : items.Max(i => Vector3.Distance(i.World.Translation, Center) + Size(i.World));
        (Min, Max) = items.Count == 0 ? (Vector3.Zero, Vector3.Zero) : (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach ((_, Matrix4x4 world, _, _) in items)
        {
            Vector3 reach = HalfExtent(world);
            (Min, Max) = (Vector3.Min(Min, world.Translation - reach), Vector3.Max(Max, world.Translation + reach));
        }
    }

    public long Id { get; }

    public IReadOnlyList<(MeshShape Shape, Matrix4x4 World, Color Color, bool Emissive)> Items { get; }

    public Vector3 Center { get; }

    public float Radius { get; }

    /// <summary>The lowest and the highest corner of the box, along the world's axes, that holds every item whole.</summary>
    public Vector3 Min { get; }

    public Vector3 Max { get; }

    /// <summary>Half the diagonal of a unit shape placed by <paramref name="world"/>.</summary>
    public static float Size(Matrix4x4 world) => 0.5f * MathF.Sqrt(
        world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13
        + world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23
        + world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33);

    /// <summary>How far a unit shape placed by <paramref name="world"/> reaches from its centre along each world axis.</summary>
    public static Vector3 HalfExtent(Matrix4x4 world) => 0.5f * new Vector3(
        MathF.Abs(world.M11) + MathF.Abs(world.M21) + MathF.Abs(world.M31),
        MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32),
        MathF.Abs(world.M13) + MathF.Abs(world.M23) + MathF.Abs(world.M33));
}
