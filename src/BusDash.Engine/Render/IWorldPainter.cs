using System.Numerics;
using BusDash.Engine.UI;

namespace BusDash.Engine.Render;

/// <summary>What a drawing backend offers the world renderer.</summary>
public interface IWorldPainter
{
    /// <summary>Starts a frame of the world; <paramref name="sky"/> is the scene's sky, or null for plain daylight without fog.</summary>
    void BeginWorld(Vector3 eye, Vector3 target, Vector3 up, float fieldOfView, Sky? sky);

    /// <summary>Draws a unit shape placed by <paramref name="world"/>; an emissive one is not shaded by the sun.</summary>
    void DrawMesh(MeshShape shape, Matrix4x4 world, Color color, bool emissive);

    /// <summary>Draws a chunk of still meshes; the painter may keep what it built for it until the id is no longer drawn.</summary>
    void DrawStatic(StaticChunk chunk);

    void EndWorld();
}
