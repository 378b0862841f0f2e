namespace BusDash.Framework;

/// <summary>
/// The one-time gift of the first launch, which the start-up road opens and waits for. Leaving it,
/// by the claim or by closing, writes "IsGotWelcomeGift" and goes on with the road.
/// </summary>
public interface IWelcomeGift
{
    /// <summary>Whether the gift is on screen: the menu advert's arrival does not open the menu over it.</summary>
    bool IsShown { get; }

    void Open();
}
