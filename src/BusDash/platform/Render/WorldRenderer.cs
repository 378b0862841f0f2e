/*
 * Walks the active object trees of the loaded scenes, handing each object to a callback through
 * Visit and Walk. Draw does this three times: to pick the camera, to find a sky, then to cull
 * meshes and paint the rest between BeginWorld and EndWorld. Without a live camera the painter is
 * not called at all.
 */
using System.Numerics;

namespace BusDash.Platform;

/// <summary>Draws the live meshes of the loaded scenes through the main camera.</summary>
public static class WorldRenderer
{
    /// <summary>The live camera with the highest depth, or null.</summary>
    public static Camera? MainCamera(GameEngine engine)
    {
        Camera? best = null;
        Visit(engine, go =>
        {
            // On equal depth the camera visited later wins, because of the >=.
            if (go.GetComponent<Camera>() is { IsActiveAndEnabled: true } camera && (best is null || camera.Depth >= best.Depth))
                best = camera;
        });
        return best;
    }

    public static void Draw(GameEngine engine, IWorldPainter painter)
    {
        if (MainCamera(engine) is not Camera camera)
            return;
        Transform eye = camera.Transform;
        Sky? sky = null;
        // The first enabled sky in walk order is kept; later ones are ignored.
        Visit(engine, go => sky ??= go.GetComponent<Sky>() is { IsActiveAndEnabled: true } s ? s : null);
        Vector3 from = eye.Position, forward = eye.Forward;
        // Without a sky there is no distance limit.
        float reach = sky?.FogEnd ?? float.MaxValue;
        painter.BeginWorld(from, from + forward, eye.Up, camera.FieldOfView, sky);
        Visit(engine, go =>
        {
            if (go.GetComponent<MeshRenderer>() is not { IsActiveAndEnabled: true } mesh)
                return;
            Matrix4x4 world = go.Transform.LocalToWorld;
            Vector3 to = world.Translation - from;
            // Half the diagonal of a scaled unit cube: scales 2, 3 and 6 give 0.5 * sqrt(4 + 9 +
            // 36) = 3.5.
            float radius = 0.5f * MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13
                + world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23
                + world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33);
            // Skips a mesh whose nearest point lies past the fog's end, or whose bounding sphere
            // is over 2 units behind the eye; at radius 3.5 that is beyond 5.5 back.
            if (to.Length() - radius > reach || Vector3.Dot(to, forward) < -radius - 2f)
                return;
            painter.DrawMesh(mesh.Shape, world, mesh.Color);
        });
        painter.EndWorld();
    }

    private static void Visit(GameEngine engine, Action<GameObject> visit)
    {
        foreach (Scene scene in engine.Scenes.LoadedScenes)
        {
            foreach (GameObject root in scene.Roots)
                Walk(root, visit);
        }
    }

    private static void Walk(GameObject go, Action<GameObject> visit)
    {
        // An inactive object hides its whole subtree, since its children are not walked either.
        if (!go.ActiveSelf)
            return;
        visit(go);
        foreach (Transform child in go.Transform.Children)
            Walk(child.GameObject, visit);
    }
}
