using System.Numerics;
using System.Runtime.CompilerServices;
using BusDash.Engine.Core;

namespace BusDash.Engine.Render;

/// <summary>
/// Draws the live meshes of the loaded scenes through the main camera. Still meshes are grouped into
/// chunks of ground that the painter may bake once; moving ones are drawn one by one. Meshes beyond
/// the fog, behind the camera or beside its view are skipped.
/// </summary>
public static class WorldRenderer
{
    public const float ChunkSize = 64f;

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

    /// <param name="aspect">width over height of the picture, for leaving out what lies beside the view</param>
    public static void Draw(GameEngine engine, IWorldPainter painter, float aspect = 16f / 9f)
    {
        StaticCache cache = engine.WorldRendererCache;
        cache.Refresh(engine);
        if (cache.Camera is not Camera camera)
            return;
        Transform eye = camera.Transform;
        Sky? sky = cache.Sky;
        Vector3 from = eye.Position, forward = eye.Forward, right = eye.Right;
        float reach = sky?.FogEnd ?? float.MaxValue;
        float halfWidth = MathF.Atan(MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * MathF.Max(0.1f, aspect));
        (float sinH, float cosH) = MathF.SinCos(halfWidth);
        bool Visible(Vector3 center, float radius)
        {
            Vector3 to = center - from;
            float ahead = Vector3.Dot(to, forward), across = Vector3.Dot(to, right);
            return to.Length() - radius <= reach && ahead >= -radius - 2f
                && MathF.Abs(across) * cosH - ahead * sinH <= radius + 1f;
        }

        // A chunk is a long strip of street more often than a ball: its box, not the sphere round it,
        // says whether any of it lies within the fog, ahead of the eye and between the sides of the view.
        Vector3 leftSide = forward * sinH + right * cosH, rightSide = forward * sinH - right * cosH;
        bool BoxVisible(StaticChunk chunk)
        {
            if (Vector3.Distance(Vector3.Clamp(from, chunk.Min, chunk.Max), from) > reach)
                return false;
            Vector3 to = (chunk.Min + chunk.Max) / 2 - from, half = (chunk.Max - chunk.Min) / 2;
            float Farthest(Vector3 along) => Vector3.Dot(to, along) + Vector3.Dot(Vector3.Abs(along), half);
            return Farthest(forward) >= -2f && Farthest(leftSide) >= -1f && Farthest(rightSide) >= -1f;
        }

        painter.BeginWorld(from, from + forward, eye.Up, camera.FieldOfView, sky);
        // Nearest first: what lies behind then fails the depth test before it is shaded.
        cache.Seen.Clear();
        foreach (StaticChunk chunk in cache.Chunks)
        {
            if (BoxVisible(chunk))
                cache.Seen.Add((Vector3.DistanceSquared(chunk.Center, from), chunk));
        }
        cache.Seen.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        foreach ((_, StaticChunk chunk) in cache.Seen)
            painter.DrawStatic(chunk);
        foreach (MeshRenderer mesh in cache.Moving)
        {
            Matrix4x4 world = mesh.Transform.LocalToWorld;
            if (Visible(world.Translation, StaticChunk.Size(world))
                && (float.IsPositiveInfinity(mesh.DetailDistance) || Vector3.DistanceSquared(world.Translation, from) <= mesh.DetailDistance * mesh.DetailDistance))
                painter.DrawMesh(mesh.Shape, world, mesh.Color, mesh.Emissive);
        }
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

    /// <summary>What the world holds to draw, gathered again only when the engine's objects change shape; the still chunks are rebuilt only when the still meshes themselves change. Each engine owns one.</summary>
    internal sealed class StaticCache
    {
        /// <summary>The last chunk id given out; ids are unique within one engine, whose painter is its own.</summary>
        private long nextChunkId;
        private long seenVersion = -1;
        private (int Count, int Hash) seenStill = (-1, 0);

        public List<StaticChunk> Chunks { get; private set; } = [];

        public List<MeshRenderer> Moving { get; } = [];

        /// <summary>The chunks in view this frame, with their squared distance from the eye.</summary>
        public List<(float Distance, StaticChunk Chunk)> Seen { get; } = [];

        public Sky? Sky { get; private set; }

        public Camera? Camera { get; private set; }

        public void Refresh(GameEngine engine)
        {
            if (engine.StructureVersion == seenVersion)
                return;
            seenVersion = engine.StructureVersion;
            var still = new List<MeshRenderer>();
            Moving.Clear();
            Sky = null;
            Camera = MainCamera(engine);
            Visit(engine, go =>
            {
                Sky ??= go.GetComponent<Sky>() is { IsActiveAndEnabled: true } s ? s : null;
                if (go.GetComponent<MeshRenderer>() is { IsActiveAndEnabled: true } mesh)
                    (mesh.IsStatic ? still : Moving).Add(mesh);
            });
            int hash = 17;
            foreach (MeshRenderer m in still)
                hash = unchecked(hash * 31 + RuntimeHelpers.GetHashCode(m));
            if (seenStill == (still.Count, hash))
                return;
            seenStill = (still.Count, hash);
            Chunks = [.. still
                .Select(m => (m.Shape, World: m.Transform.LocalToWorld, m.Color, m.Emissive))
                .GroupBy(i => ((int)MathF.Floor(i.World.Translation.X / ChunkSize), (int)MathF.Floor(i.World.Translation.Z / ChunkSize)))
                .Select(g => new StaticChunk(Interlocked.Increment(ref nextChunkId), [.. g]))];
        }
    }
}
