using BusDash.State;

namespace BusDash.Framework;

/// <summary>
/// What the ad manager hands on to the leaderboard and achievements, the rate and share pages, the
/// social strip and the social networks; those above the framework are reached through
/// <see cref="LoadedServices"/>.
/// </summary>
public sealed partial class AdManager
{
    public void CheckAutoSignIn()
    {
        Engine.Log.Info("----- CheckAutoSignIn");
        LoadedServices.Find<IPlayServices>(Engine)?.CheckAutoSignIn();
    }

    public void SubmitScore(int score)
    {
        Engine.Log.Info("----- SubmitScoreToLB " + score);
        LoadedServices.Find<IPlayServices>(Engine)?.SubmitScoreToLB(score);
    }

    public void UnlockAchievements(int LvlNo)
    {
        Engine.Log.Info("----- Check_UnlockAchievement " + LvlNo);
        LoadedServices.Find<IPlayServices>(Engine)?.Check_UnlockAchievement(LvlNo);
    }

    public void ShowLeaderBoards()
    {
        Engine.Log.Info("----- ShowLeaderBoards");
        LoadedServices.Find<IPlayServices>(Engine)?.ShowLeaderBoards();
    }

    public void ShowAchievements()
    {
        Engine.Log.Info("----- ShowAchievements");
        LoadedServices.Find<IPlayServices>(Engine)?.ShowAchievements();
    }

    public void ShowRatePopUp()
    {
        Engine.Log.Info("----- ShowRatePopUp");
        LoadedServices.Find<IRatePopUp>(Engine)?.Open();
    }

    public void ShowSharePopUp()
    {
        Engine.Log.Info("----- ShowSharePopUp");
        LoadedServices.Find<ISharePopUp>(Engine)?.Open();
    }

    public void ShowLCMoreGames() => LCMoreGames.instance?.Open();

    public void HideLCMoreGames() => LCMoreGames.instance?.Close();

    public void ShowSocialBtns() => LoadedServices.Find<ISocialStrip>(Engine)?.Open();

    public void HideSocialBtns() => LoadedServices.Find<ISocialStrip>(Engine)?.Close();

    public void ShareIT()
    {
        Engine.Log.Info("----- shareIt " + (int)RewardDescType.Sharing);
        Engine.WebViews.CallStatic("shareIt", ((int)RewardDescType.Sharing).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void YoutubeSubscribe(int rewardCoins) => Follow(YoutubeLink, SavedKeys.YoutubeUsed, rewardCoins);

    public void TwitterFollow(int rewardCoins) => Follow(TwitterLink, SavedKeys.TwitterUsed, rewardCoins);

    public void FBLike(int rewardCoins) => Follow(FacebookLink, SavedKeys.FacebookUsed, rewardCoins);

    public void InstagramFollow(int rewardCoins) => Follow(InstagramLink, SavedKeys.InstagramUsed, rewardCoins);

    public void ShowMoreGames() => WebViewController.instance?.ShowMoreGames();

    /// <summary>Shares the game's link through the bridge: on the desktop the social network's web share page for it opens in the browser.</summary>
    public void FacebookShare(int rewardCoins)
    {
        Engine.Log.Info($"FBShare {ShareUrl} (reward {rewardCoins})");
        Engine.WebViews.CallStatic("FBShare", ShareUrl);
        PayLater(rewardCoins);
    }

    /// <summary>Opens the studio's page on a network, marks that network as followed, and pays later.</summary>
    private void Follow(string link, string usedKey, int rewardCoins)
    {
        Engine.Log.Info($"----- Follow {usedKey} {link} (reward {rewardCoins})");
        Engine.Platform.OpenUrl(link, Engine.Log);
        GameRun.Prefs.SetString(usedKey, SavedKeys.True);
        PayLater(rewardCoins);
    }

    private void PayLater(int rewardCoins)
    {
        if (rewardCoins >= 1)
            StartCoroutine(AddCoinsWithDelay(SocialCoinsDelay, rewardCoins, RewardDescType.Sharing));
    }
}
