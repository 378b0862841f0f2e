using static BusDash.Framework.AdManager;

namespace BusDash.Framework;

/// <summary>Video offers that pages of the kit make in both scenes; the dispatcher pays them.</summary>
public static class RewardedOffers
{
    public const int StoreVideoCoins = 1000;

    /// <summary>The store's free coins: a video paid by the dispatcher, with the coins-added pop-up.</summary>
    public static void StoreFreeCoins() => AdManager.instance?.ShowRewardVideo(StoreVideoCoins, (int)RewardType.Coins);
}
