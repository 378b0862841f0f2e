using static BusDash.Framework.AdManager;

namespace BusDash.Framework;

/// <summary>
/// The values the first scene gives the ad manager: the game's category, reward amounts and the
/// settings in force until (or unless) the remote configuration documents replace them.
/// </summary>
public static class AdSetup
{
    public const GameCategory Category = GameCategory.Driving;
    public const int WelcomeGiftReward = 2000;
    public const int RewardToWatchAnotherVideo = 500;
    public const int RateCoins = 1000;
    public const int ShareCoins = 1000;
    public const string RateDesc = "Enjoying BusDash? Rate us 5 stars and get 1000 coins!";
    public const string ShareDesc = "Share BusDash with your friends and get 1000 coins!";
    public const float LcAdDelay = 1.5f;
    public const float LfAdDelay = 1.5f;
    public const float PreLfAdDelay = 1f;
    public const float LsAdDelay = 0.5f;
    public const string ShareUrl = "https://busdash.example.com/play";

    public static void Apply(AdManager ad)
    {
        ad.Game_Category = Category;
        ad.WelcomeGiftReward = WelcomeGiftReward;
        ad.RewardToWatchAnotherVideo = RewardToWatchAnotherVideo;
        ad.RateCoins = RateCoins;
        ad.ShareCoins = ShareCoins;
        ad.RateDesc = RateDesc;
        ad.ShareDesc = ShareDesc;
        ad.LcAdDelay = LcAdDelay;
        ad.LfAdDelay = LfAdDelay;
        ad.PreLfAdDelay = PreLfAdDelay;
        ad.LsAdDelay = LsAdDelay;
        ad.ShareUrl = ShareUrl;
    }
}
