using System.Numerics;
using BusDash.Engine.Core;

namespace BusDash.Engine.UI;

/// <summary>
/// Lays out the live canvases for a window size and visits their elements in drawing order
/// (canvases by sort order, then parents before children).
/// </summary>
public static class UiTree
{
    /// <summary>The live canvases last gathered and the structure version they were gathered at. Each engine owns one.</summary>
    internal sealed class Gathered
    {
        public long Version { get; set; } = -1;

        public List<Canvas> Canvases { get; } = [];
    }

    /// <summary>The uniform factor from reference pixels to window pixels.</summary>
    public static float ScaleFor(Vector2 window) =>
        Math.Max(0.01f, Math.Min(window.X / Canvas.ReferenceWidth, window.Y / Canvas.ReferenceHeight));

    public static void Walk(GameEngine engine, Vector2 window, Action<GameObject, RectF, float> visit) => Walk(engine, window, _ => true, visit);

    /// <summary>Visits only the canvases that <paramref name="include"/> accepts.</summary>
    public static void Walk(GameEngine engine, Vector2 window, Func<Canvas, bool> include, Action<GameObject, RectF, float> visit) =>
        Walk(engine, window, include, (go, rect, scale, _) => visit(go, rect, scale));

    /// <summary>Also hands each element the clipping rectangle it is drawn in, or null when nothing clips it.</summary>
    public static void Walk(GameEngine engine, Vector2 window, Func<Canvas, bool> include, Action<GameObject, RectF, float, RectF?> visit)
    {
        float scale = ScaleFor(window);
        List<Canvas> canvases = LiveCanvases(engine);
        canvases.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));
        foreach (Canvas canvas in canvases.Where(include).ToList())
        {
            var rootRect = new RectF(0, 0, window.X, window.Y);
            VisitChildren(canvas.GameObject, rootRect, scale, null, visit);
        }
    }

    /// <summary>The element's rectangle in window pixels, or null when it is not under a live canvas.</summary>
    public static RectF? RectOf(GameObject target, Vector2 window)
    {
        RectF? found = null;
        Walk(target.Engine, window, (go, rect, _) =>
        {
            if (go == target)
                found = rect;
        });
        return found;
    }

    /// <summary>The live canvases, gathered again only when the engine's objects have changed.</summary>
    private static List<Canvas> LiveCanvases(GameEngine engine)
    {
        Gathered gathered = engine.UiTreeCanvases;
        if (gathered.Version == engine.StructureVersion)
            return gathered.Canvases;
        gathered.Canvases.Clear();
        foreach (Scene scene in engine.Scenes.LoadedScenes)
        {
            foreach (GameObject root in scene.Roots)
                CollectCanvases(root, gathered.Canvases);
        }
        gathered.Version = engine.StructureVersion;
        return gathered.Canvases;
    }

    private static void CollectCanvases(GameObject go, List<Canvas> into)
    {
        if (!go.ActiveInHierarchy)
            return;
        if (go.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
        {
            into.Add(canvas);
            return;
        }
        foreach (Transform child in go.Transform.Children)
            CollectCanvases(child.GameObject, into);
    }

    private static void VisitChildren(GameObject parent, RectF parentRect, float scale, RectF? clip, Action<GameObject, RectF, float, RectF?> visit)
    {
        foreach (Transform child in parent.Transform.Children)
        {
            GameObject go = child.GameObject;
            if (!go.ActiveInHierarchy)
                continue;
            Vector3 local = child.LocalPosition;
            Vector3 localScale = child.LocalScale;
            float elementScale = scale * localScale.X;
            UiRect? layout = go.GetComponent<UiRect>();
            Vector2 anchor = layout?.Anchor ?? Vector2.Zero;
            Vector2 size = (layout?.Size ?? Vector2.Zero) * new Vector2(scale * localScale.X, scale * localScale.Y);
            Vector2 center = parentRect.Center
                + new Vector2(anchor.X * parentRect.Width, -anchor.Y * parentRect.Height)
                + new Vector2(local.X, -local.Y) * scale;
            var rect = RectF.FromCenter(center, size);
            visit(go, rect, elementScale, clip);
            RectF? childClip = layout is { ClipsChildren: true } ? clip?.Intersect(rect) ?? rect : clip;
            VisitChildren(go, rect, elementScale, childClip, visit);
        }
    }
}
