using BusDash.Engine.Core;

namespace BusDash.Kit;

/// <summary>Keeps the object it sits on alive across scene loads.</summary>
public sealed class DontDestroyOnLoad : Component
{
    protected override void Awake() => Engine.Scenes.DontDestroyOnLoad(GameObject);
}
