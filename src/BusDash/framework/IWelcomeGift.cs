namespace BusDash.Framework;

/// <summary>The one-time gift of the very first launch, which the start-up road opens and waits for.</summary>
public interface IWelcomeGift
{
    /// <summary>Whether the gift is on screen: the menu advert's arrival does not open the menu over it.</summary>
    bool IsShown { get; }

    void Open();
}
