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
        painter.BeginWorld(eye.Position, eye.Position + eye.Forward, eye.Up, camera.FieldOfView);
        Visit(engine, go =>
        {
            if (go.GetComponent<MeshRenderer>() is { IsActiveAndEnabled: true } mesh)
                painter.DrawMesh(mesh.Shape, go.Transform.LocalToWorld, mesh.Color);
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
        if (!go.ActiveSelf)
            return;
        visit(go);
        foreach (Transform child in go.Transform.Children)
            Walk(child.GameObject, visit);
    }
}
