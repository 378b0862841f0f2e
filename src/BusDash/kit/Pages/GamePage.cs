using BusDash.Engine.Core;

namespace BusDash.Kit.Pages;

/// <summary>A page of either scene: a panel that opens by activating itself and closes by deactivating. Pages that other code reaches register their single instance in a static field when they wake.</summary>
public abstract class GamePage : Component
{
    public virtual void Open() => GameObject.SetActive(true);

    public virtual void Close() => GameObject.SetActive(false);

    public bool IsOpen => GameObject.ActiveInHierarchy;
}
