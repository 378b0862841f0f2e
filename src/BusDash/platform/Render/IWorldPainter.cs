using System.Numerics;

namespace BusDash.Platform;

/// <summary>What a drawing backend offers the world renderer.</summary>
public interface IWorldPainter
{
    void BeginWorld(Vector3 eye, Vector3 target, Vector3 up, float fieldOfView);

    /// <summary>Draws a unit shape placed by <paramref name="world"/>.</summary>
    void DrawMesh(MeshShape shape, Matrix4x4 world, Color color);

    void EndWorld();
}
