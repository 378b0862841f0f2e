using BusDash.Platform;

namespace BusDash.Frontend;

/// <summary>A page of the menu scene: a panel that opens by activating itself and closes by deactivating.</summary>
public abstract class MenuPage : Component
{
    public virtual void Open() => GameObject.SetActive(true);

    public virtual void Close() => GameObject.SetActive(false);

    public bool IsOpen => GameObject.ActiveInHierarchy;
}
