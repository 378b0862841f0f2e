namespace BusDash.Framework;

public sealed partial class AdManager
{
    /// <summary>Has the first network load a video for every slot of the video rotation it holds; marks the vendor network usable when the rotation has it.</summary>
    public void RequestRewardVideo()
    {
        AdController? ads = AdController.instance;
        if (ads is null)
            return;
        foreach (int code in RotationVideoAdsList)
        {
            if (code == AdMobAd)
                ads.RequestAdmobRewardBasedVideo();
        }
        if (RotationVideoAdsList.Contains(VendorAd))
            ads.IsEnableVendorReward = true;
    }

    /// <summary>A rewarded video whose reward the dispatcher pays: <paramref name="coins"/> of kind <paramref name="type"/>.</summary>
    public void ShowRewardVideo(int coins, int type)
    {
        if (VideoShowing())
            return;
        VideoRewardCoins = coins;
        VideoRewardType = (RewardType)type;
        RewardSuccessEvent = null;
        ShowVideoByRotation();
    }

    /// <summary>A rewarded video whose outcome goes to <paramref name="SuccessCallback"/>, once.</summary>
    public void ShowRewardVideoWithCallback(RewardVideoCallback SuccessCallback)
    {
        if (VideoShowing())
            return;
        RewardSuccessEvent = SuccessCallback;
        ShowVideoByRotation();
    }

    /// <summary>No network could show the video that was asked for: nothing will answer its callback, so it is dropped.</summary>
    public void RewardVideoNotShown() => RewardSuccessEvent = null;

    /// <summary>
    /// A video is on screen: a second request is dropped, so it can neither start a second video nor
    /// take over the callback or the reward of the one that plays.
    /// </summary>
    private bool VideoShowing()
    {
        if (AdController.instance is not { IsRewardVideoRequested: true })
            return false;
        Engine.Log.Info("------- a rewarded video is showing; request ignored");
        return true;
    }

    private void ShowVideoByRotation()
    {
        if (AdIndexAtVideoRAdsList < 0 || RotationVideoAdsList.Count == 0)
            return;
        AdController? ads = AdController.instance;
        switch (CodeAt(RotationVideoAdsList, AdIndexAtVideoRAdsList))
        {
            case IronSourceAd:
                ads?.ShowIronSourceRewardVideo();
                break;
            case AdMobAd:
                ads?.ShowAdmobRewardBasedVideo();
                break;
            case VendorAd:
                ads?.ShowVendorRewardedVideoAd();
                break;
        }
        RotationVideoAdCheckCount = 0;
        setNextVideoAdIndex();
    }
}
