namespace BusDash.Framework;

public sealed partial class AdManager
{
    /// <summary>A page reports itself. The advert decisions it drives come with the ad networks; for now the report is logged.</summary>
    public void RunActions(PageType CurrentPage, int LvlNo, int score)
    {
        Engine.Log.Info("----- RunActions pageType=" + CurrentPage);
        if ((int)CurrentPage is < 0 or > 6)
            return;
        Engine.Log.Info($"----- page report: level {LvlNo}, score {score}");
    }

    /// <summary>Asks for a rewarded video; with no ad network on this build, none is ever ready and the caller hears nothing.</summary>
    public void ShowRewardVideoWithCallback(RewardVideoCallback SuccessCallback)
    {
        RewardSuccessEvent = SuccessCallback;
        setNextVideoAdIndex();
        Engine.Log.Info("--------- Video not ready to display");
        ShowToast("Video not ready to display");
    }

    public void ShowMoreGames() => WebViewController.instance?.ShowMoreGames();

    /// <summary>Shares the game's link; without a social network on the desktop the link opens in the browser.</summary>
    public void FacebookShare(int rewardCoins)
    {
        Engine.Log.Info($"FBShare {ShareUrl} (reward {rewardCoins})");
        Engine.Platform.OpenUrl(ShareUrl, Engine.Log);
    }
}
