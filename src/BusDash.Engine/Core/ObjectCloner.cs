/*
 * Cloning runs in two passes that share one map from each original object, transform and component
 * to its copy. CopyTree builds the whole hierarchy and fills the map, then Remap uses reflection
 * to rewrite the fields of each copied component. The target scene is not live during both passes,
 * and activation is refreshed only from the finished root.
 */
using System.Collections;
using System.Reflection;

namespace BusDash.Engine.Core;

/// <summary>
/// Copies a template object with its children and components. Fields of the copied components that
/// point at objects, transforms or components inside the template are pointed at their copies;
/// references to anything outside the template stay as they are. Lists are copied, so a copy never
/// shares a list with its template.
/// </summary>
internal static class ObjectCloner
{
    private const BindingFlags fieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static GameObject Clone(GameObject template, Transform? parent, GameEngine engine)
    {
        // Keys match by identity, so a type's own Equals cannot make two distinct objects share a
        // copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Original, Component Copy)>();
        Scene scene = parent?.GameObject.Scene ?? engine.Scenes.ActiveScene;
        // The previous state is put back rather than true, because a clone may be made while its
        // scene is still being built and must stay dormant.
        bool wasLive = scene.IsLive;
        scene.IsLive = false;
        GameObject root = CopyTree(template, parent, scene, map, copies);
        // Remapping waits for the full tree: a root component may point at a child's transform,
        // which enters the map only after the root's components are copied.
        foreach ((_, Component copy) in copies)
            Remap(copy, map);
        scene.IsLive = wasLive;
        root.RefreshActivation();
        return root;
    }

    private static GameObject CopyTree(GameObject source, Transform? parent, Scene scene, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        GameObject copy = scene.CreateObject(source.Name, parent);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActive(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalEulerAngles = source.Transform.LocalEulerAngles;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (Component c in source.Components)
        {
            Component clone = c.CopyForTemplate();
            copy.AddComponent(clone);
            map[c] = clone;
            copies.Add((c, clone));
        }
        foreach (Transform child in source.Transform.Children)
            CopyTree(child.GameObject, copy.Transform, scene, map, copies);
        return copy;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        // GetFields on a derived type omits private fields of its bases, so each level is read
        // with DeclaredOnly. The walk stops before Component, leaving that class's own fields
        // alone.
        for (Type? t = copy.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(fieldFlags))
            {
                object? value = field.GetValue(copy);
                if (value is null)
                    continue;
                // The first match wins. An array whose element type is not a scene type, such as
                // int[], fits no branch and keeps the reference it has.
                if (map.TryGetValue(value, out object? mapped))
                    field.SetValue(copy, mapped);
                else if (value is Array array && IsSceneReference(array.GetType().GetElementType()))
                    field.SetValue(copy, RemapArray(array, map));
                else if (value is IList list && value.GetType().IsGenericType)
                    field.SetValue(copy, RemapList(list, map));
            }
        }
    }

    private static bool IsSceneReference(Type? type) =>
        type is not null && (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type));

    private static Array RemapArray(Array source, Dictionary<object, object> map)
    {
        var result = (Array)source.Clone();
        for (int i = 0; i < result.Length; i++)
        {
            if (result.GetValue(i) is object item && map.TryGetValue(item, out object? mapped))
                result.SetValue(mapped, i);
        }
        return result;
    }

    /// <summary>
    /// Order, nulls and outside references are kept. The list's type needs a public parameterless
    /// constructor.
    /// </summary>
    private static IList RemapList(IList source, Dictionary<object, object> map)
    {
        var result = (IList)Activator.CreateInstance(source.GetType())!;
        foreach (object? item in source)
            result.Add(item is not null && map.TryGetValue(item, out object? mapped) ? mapped : item);
        return result;
    }
}
