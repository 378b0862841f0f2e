using System.Diagnostics.CodeAnalysis;

namespace BusDash.Engine.Core;

/// <summary>
/// What one scene offers its components, looked up by type the way the engine's physics and UI are:
/// whoever builds the scene registers a service under the type others ask for (usually an interface
/// of the layer that uses it), and a component reaches its own scene's services through
/// <see cref="Component.Services"/>. They go with the scene when another scene is loaded in its place.
/// A lookup allocates nothing, so it can be made every frame.
/// </summary>
public sealed class SceneServices
{
    private readonly Dictionary<Type, object> byType = [];
    private readonly string sceneName;

    internal SceneServices(string sceneName) => this.sceneName = sceneName;

    /// <summary>Makes <paramref name="service"/> the scene's <typeparamref name="T"/>; a scene holds one service of each type.</summary>
    public void Register<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!byType.TryAdd(typeof(T), service))
            throw new InvalidOperationException($"Scene '{sceneName}' already has a {typeof(T).Name}.");
    }

    /// <summary>Takes the scene's <typeparamref name="T"/> away; false when it had none.</summary>
    public bool Remove<T>() where T : class => byType.Remove(typeof(T));

    /// <summary>The scene's <typeparamref name="T"/>; throws when none is registered.</summary>
    public T Get<T>() where T : class =>
        TryGet(out T? service) ? service : throw new InvalidOperationException($"Scene '{sceneName}' has no {typeof(T).Name}.");

    /// <summary>The scene's <typeparamref name="T"/>, when one is registered.</summary>
    public bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class
    {
        if (byType.TryGetValue(typeof(T), out object? found))
        {
            service = (T)found;
            return true;
        }
        service = null;
        return false;
    }

    /// <summary>How many services the scene holds.</summary>
    public int Count => byType.Count;

    internal void Clear() => byType.Clear();
}
