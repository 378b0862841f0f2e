using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Physics;
using BusDash.Engine.Render;
using BusDash.Engine.UI;

namespace BusDash.Race.Levels;

/// <summary>Small helpers that make the solids and zones of a level.</summary>
internal static class WorldKit
{
    public static GameObject Group(Transform parent, string name) => parent.GameObject.Scene.CreateObject(name, parent);

    /// <summary>A solid shape at a world place, turned <paramref name="yaw"/> degrees.</summary>
    public static GameObject Solid(Transform parent, string name, MeshShape shape, Vector3 center, Vector3 size, float yaw, Color color)
    {
        GameObject go = parent.GameObject.Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = center;
        go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        go.Transform.LocalScale = size;
        MeshRenderer mesh = go.AddComponent<MeshRenderer>();
        (mesh.Shape, mesh.Color, mesh.IsStatic) = (shape, color, true);
        return go;
    }

    /// <summary>A box that also blocks: buildings, walls, obstacles.</summary>
    public static GameObject Block(Transform parent, string name, Vector3 center, Vector3 size, float yaw, Color color, string tag = GameObject.UntaggedTag)
    {
        GameObject go = Solid(parent, name, MeshShape.Box, center, size, yaw, color);
        go.Tag = tag;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>Layer of the zones and waypoints: volumes that report what enters them but that a traffic car's eyes look through.</summary>
    public const int ZoneLayer = 2;

    /// <summary>The layer of everything a traffic car's eyes see.</summary>
    public const int SeenLayer = 0;

    /// <summary>An invisible volume that reports what enters it, on <paramref name="layer"/> (by default one the traffic looks through).</summary>
    public static GameObject Zone(Transform parent, string name, string tag, Vector3 center, Vector3 size, float yaw, int layer = ZoneLayer)
    {
        GameObject go = parent.GameObject.Scene.CreateObject(name, parent);
        (go.Tag, go.Layer) = (tag, layer);
        go.Transform.LocalPosition = center;
        go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        BoxCollider box = go.AddComponent<BoxCollider>();
        (box.Size, box.IsTrigger) = (size, true);
        return go;
    }

    /// <summary>An empty marker object at a place and heading.</summary>
    public static GameObject Marker(Transform parent, string name, Vector3 at, float yaw)
    {
        GameObject go = parent.GameObject.Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        return go;
    }
}
