using BusDash.Engine.Core;

namespace BusDash.Kit.Motion;

/// <summary>Takes its object away on its first frame when the race is a multiplayer one.</summary>
public sealed class HideObject : Component
{
    protected override void Start()
    {
        if (!SceneHandover.isSinglePlayer)
            GameObject.SetActive(false);
    }
}
