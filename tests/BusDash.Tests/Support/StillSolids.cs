using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Render;

namespace BusDash.Tests.Support;

/// <summary>
/// The still meshes of an engine's loaded scenes, each as the unit cube its shape fills, read straight
/// off the objects (a glow hides nothing and is left out): what a camera must never stand in or look
/// through, worked out apart from the engine's own <see cref="SolidVolumes"/>.
/// </summary>
public sealed class StillSolids
{
    private readonly List<(string Name, Matrix4x4 ToLocal, Vector3 Scale, Vector3 Center, float Radius)> solids = [];

    public StillSolids(GameEngine engine)
    {
        foreach (Scene scene in engine.Scenes.LoadedScenes)
        {
            foreach (GameObject root in scene.Roots)
                Gather(root);
        }
    }

    public int Count => solids.Count;

    /// <summary>The name of a still mesh that <paramref name="point"/> lies in or within <paramref name="margin"/> of (along the mesh's own axes); null when none.</summary>
    public string? Holding(Vector3 point, float margin)
    {
        foreach ((string name, Matrix4x4 toLocal, Vector3 scale, Vector3 center, float radius) in solids)
        {
            if (Vector3.Distance(point, center) > radius + margin)
                continue;
            Vector3 local = Vector3.Abs(Vector3.Transform(point, toLocal));
            Vector3 reach = new Vector3(0.5f) + new Vector3(margin) / scale;
            if (local.X < reach.X && local.Y < reach.Y && local.Z < reach.Z)
                return name;
        }
        return null;
    }

    /// <summary>The name of a still mesh the segment from <paramref name="from"/> to <paramref name="to"/> passes through; null when none.</summary>
    public string? Between(Vector3 from, Vector3 to)
    {
        foreach ((string name, Matrix4x4 toLocal, _, Vector3 center, float radius) in solids)
        {
            Vector3 nearest = from + (to - from) * Math.Clamp(Vector3.Dot(center - from, to - from) / MathF.Max(1e-6f, (to - from).LengthSquared()), 0, 1);
            if (Vector3.Distance(nearest, center) > radius)
                continue;
            Vector3 a = Vector3.Transform(from, toLocal), b = Vector3.Transform(to, toLocal);
            float enter = 0, exit = 1;
            for (int axis = 0; axis < 3 && enter <= exit; axis++)
            {
                float start = a[axis], step = b[axis] - a[axis];
                if (MathF.Abs(step) < 1e-9f)
                {
                    if (MathF.Abs(start) > 0.5f)
                        exit = -1;
                    continue;
                }
                float t1 = (-0.5f - start) / step, t2 = (0.5f - start) / step;
                (enter, exit) = (MathF.Max(enter, MathF.Min(t1, t2)), MathF.Min(exit, MathF.Max(t1, t2)));
            }
            if (enter <= exit)
                return name;
        }
        return null;
    }

    private void Gather(GameObject go)
    {
        if (!go.ActiveSelf)
            return;
        if (go.GetComponent<MeshRenderer>() is { IsStatic: true, Enabled: true } mesh && mesh.Shape != MeshShape.Glow)
        {
            Matrix4x4 world = go.Transform.LocalToWorld;
            Vector3 scale = new(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length());
            if (Matrix4x4.Invert(world, out Matrix4x4 toLocal))
                solids.Add((go.Name, toLocal, scale, world.Translation, scale.Length() / 2));
        }
        foreach (Transform child in go.Transform.Children)
            Gather(child.GameObject);
    }
}
