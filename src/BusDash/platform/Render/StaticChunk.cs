using System.Numerics;

namespace BusDash.Platform;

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
    }

    public long Id { get; }

    public IReadOnlyList<(MeshShape Shape, Matrix4x4 World, Color Color, bool Emissive)> Items { get; }

    public Vector3 Center { get; }

    public float Radius { get; }

    /// <summary>Half the diagonal of a unit shape placed by <paramref name="world"/>.</summary>
    public static float Size(Matrix4x4 world) => 0.5f * MathF.Sqrt(
        world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13
        + world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23
        + world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33);
}
