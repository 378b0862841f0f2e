/*
 * Names the numbers that the ad manager switches on, casts or uses as indexes, so changing a value
 * changes behaviour elsewhere.
 */
namespace BusDash.Framework;

public sealed partial class AdManager
{
    /// <summary>
    /// The value indexes MenuAdPaths, so Casual picks its fifth entry; keep the two in the same
    /// order.
    /// </summary>
    public enum GameCategory
    {
        Driving = 0,
        Simulation = 1,
        Action = 2,
        Racing = 3,
        Casual = 4,
        Tapping = 5,
        Match3 = 6,
        Other = 7,
    }

    /// <summary>
    /// These are not AdInPages indexes: LC is 4 here but RunActions tests slot 3 for it, and PreLF
    /// is 6 but uses slot 4.
    /// </summary>
    public enum PageType
    {
        Menu = 0,
        LvlSelection = 1,
        Upgrade = 2,
        InGame = 3,
        LC = 4,
        LF = 5,
        PreLF = 6,
    }

    public enum RewardType
    {
        WelcomeGift = 0,
        Coins = 1,
        DoubleCoins = 2,
        Resume = 3,
        WatchVideoAgain = 4,
    }

    public enum RewardDescType
    {
        WelcomeGift = 0,
        WatchVideo = 1,
        Sharing = 2,
        Rating = 3,
        Notification = 4,
        Other = 5,
    }

    /// <summary>Told whether a rewarded video earned its reward.</summary>
    public delegate void RewardVideoCallback(bool rewarded);

    /// <summary>Ad type codes of the rotation lists.</summary>
    public const int EmptySlot = 0;
    public const int IronSourceAd = 1;
    public const int AdMobAd = 2;
    public const int VendorAd = 3;
}
