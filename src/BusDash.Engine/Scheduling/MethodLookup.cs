/*
 * Turns a component and a method name into a delegate bound to that component, or null when no
 * method fits. Reflection results, misses included, are cached per type, while each call binds a
 * fresh delegate, so the caches hold no component.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using BusDash.Engine.Bridge;
using BusDash.Engine.Core;

namespace BusDash.Engine.Scheduling;

/// <summary>Finds the parameterless methods that delayed calls and timed tasks address by name, and the operations that bridge messages address.</summary>
internal static class MethodLookup
{
    private const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// The return type is part of the key because one name can be asked for both as an action and
    /// as a routine, with different answers.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, Type), MethodInfo?> cache = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> messages = new();

    public static Action? FindAction(Component target, string name) =>
        Find(target.GetType(), name, typeof(void))?.CreateDelegate<Action>(target);

    public static Func<IEnumerator>? FindRoutine(Component target, string name) =>
        Find(target.GetType(), name, typeof(IEnumerator))?.CreateDelegate<Func<IEnumerator>>(target);

    /// <summary>The public method <paramref name="name"/>(string) marked <see cref="BridgeMessageAttribute"/>, or null.</summary>
    public static Action<string>? FindMessage(Component target, string name) =>
        messages.GetOrAdd((target.GetType(), name), key =>
        {
            MethodInfo? m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public, [typeof(string)]);
            // The exact void return is checked here so that binding to Action<string> cannot fail
            // on it later.
            return m is not null && m.ReturnType == typeof(void) && m.IsDefined(typeof(BridgeMessageAttribute), inherit: true) ? m : null;
        })?.CreateDelegate<Action<string>>(target);

    private static MethodInfo? Find(Type type, string name, Type returnType) =>
        cache.GetOrAdd((type, name, returnType), key =>
        {
            for (Type? t = key.Item1; t is not null; t = t.BaseType)
            {
                // Searching level by level finds private methods of base classes, which a lookup
                // on the derived type alone would not return.
                MethodInfo? m = t.GetMethod(key.Item2, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                // The most derived declaration decides: if it returns IEnumerator, FindAction gets
                // null even when a base class has a void method of that name.
                if (m is not null)
                    return m.ReturnType == key.Item3 ? m : null;
            }
            return null;
        });
}
