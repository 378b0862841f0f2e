using BusDash.Engagement;

namespace BusDash.Framework;

/// <summary>
/// What the ad manager hands on to the leaderboard, the rate and share pages, the social panel and the
/// social networks. The leaderboard's calls go to the play services controller; until the other
/// services are part of the game each of those writes its line and ends.
/// </summary>
public sealed partial class AdManager
{
    public void CheckAutoSignIn()
    {
        Engine.Log.Info("----- CheckAutoSignIn");
        PlayServicesController.instance?.CheckAutoSignIn();
    }

    public void SubmitScore(int score)
    {
        Engine.Log.Info("----- SubmitScoreToLB " + score);
        PlayServicesController.instance?.SubmitScoreToLB(score);
    }

    public void UnlockAchievements(int LvlNo)
    {
        Engine.Log.Info("----- Check_UnlockAchievement " + LvlNo);
        PlayServicesController.instance?.Check_UnlockAchievement(LvlNo);
    }

    public void ShowLeaderBoards()
    {
        Engine.Log.Info("----- ShowLeaderBoards");
        PlayServicesController.instance?.ShowLeaderBoards();
    }

    public void ShowAchievements()
    {
        Engine.Log.Info("----- ShowAchievements");
        PlayServicesController.instance?.ShowAchievements();
    }

    public void ShowRatePopUp() => Engine.Log.Info("----- ShowRatePopUp");

    public void ShowSharePopUp() => Engine.Log.Info("----- ShowSharePopUp");

    public void ShowLCMoreGames() => Engine.Log.Info("----- ShowLCMoreGames");

    public void HideLCMoreGames() => Engine.Log.Info("----- HideLCMoreGames");

    public void ShowSocialBtns() => Engine.Log.Info("----- ShowSocialBtns");

    public void HideSocialBtns() => Engine.Log.Info("----- HideSocialBtns");

    public void ShareIT() => Engine.Log.Info("----- shareIt " + (int)RewardDescType.Sharing);

    public void YoutubeSubscribe(int rewardCoins) => Engine.Log.Info("----- YoutubeSubscribe " + rewardCoins);

    public void TwitterFollow(int rewardCoins) => Engine.Log.Info("----- TwitterFollow " + rewardCoins);

    public void FBLike(int rewardCoins) => Engine.Log.Info("----- FBLike " + rewardCoins);

    public void InstagramFollow(int rewardCoins) => Engine.Log.Info("----- InstagramFollow " + rewardCoins);

    public void ShowMoreGames() => WebViewController.instance?.ShowMoreGames();

    /// <summary>Shares the game's link; without a social network on the desktop the link opens in the browser.</summary>
    public void FacebookShare(int rewardCoins)
    {
        Engine.Log.Info($"FBShare {ShareUrl} (reward {rewardCoins})");
        Engine.Platform.OpenUrl(ShareUrl, Engine.Log);
        if (rewardCoins >= 1)
            StartCoroutine(AddCoinsWithDelay(2f, rewardCoins, RewardDescType.Sharing));
    }
}
