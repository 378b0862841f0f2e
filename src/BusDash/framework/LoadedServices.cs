using BusDash.Engine.Core;

namespace BusDash.Framework;

/// <summary>
/// How the framework reaches what the layers above it offer through the framework's own interfaces:
/// a component registers itself on the services of the scene its object is in when it wakes, so a
/// page of the current scene is found on the active scene and an object kept across loads on the
/// kept scene, which lasts the whole run.
/// </summary>
public static class LoadedServices
{
    /// <summary>The active scene's <typeparamref name="T"/>, else the kept scene's; null when neither offers one.</summary>
    public static T? Find<T>(GameEngine engine) where T : class =>
        engine.Scenes.ActiveScene.Services.TryGet(out T? current) ? current
        : engine.Scenes.KeptScene.Services.TryGet(out T? kept) ? kept
        : null;
}
