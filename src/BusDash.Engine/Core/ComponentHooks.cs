/*
 * Finds by reflection which frame methods a component type overrides and caches the answer per
 * type, so GameEngine can skip components with nothing to run.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace BusDash.Engine.Core;

/// <summary>The per-frame and per-step methods a component type overrides.</summary>
internal sealed record ComponentHooks(bool Update, bool LateUpdate, bool FixedUpdate)
{
    /// <summary>
    /// Shared by engines running side by side, hence concurrent.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ComponentHooks> known = new();

    public static ComponentHooks Of(Type type) => known.GetOrAdd(type, t => new ComponentHooks(Overrides(t, "Update"), Overrides(t, "LateUpdate"), Overrides(t, "FixedUpdate")));

    /// <summary>
    /// The lookup yields the most derived parameterless method, so an override inherited from an
    /// intermediate class counts too.
    /// </summary>
    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
