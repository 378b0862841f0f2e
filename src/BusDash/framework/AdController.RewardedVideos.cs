using BusDash.Engine.Ads;

namespace BusDash.Framework;

public sealed partial class AdController
{
    /// <summary>Which network's rewarded video is on screen; its end is the one reported.</summary>
    private enum VideoSource
    {
        None,
        Admob,
        IronSource,
        Vendor,
    }

    private VideoSource showingVideo;

    /// <summary>The first network's video now showing has opened (a failed show closes it without opening).</summary>
    private bool admobVideoOpened;

    public void RequestAdmobRewardBasedVideo()
    {
        if (IsRequestedAdmobRewardBasedVideo || IsAdmobVideoLoaded)
        {
            Note("------ Admob rewarded video loaded or loading already");
            return;
        }
        IsRequestedAdmobRewardBasedVideo = true;
        AdmobRewardBasedVideo?.LoadAd(CreateAdRequest(), AdmobRewardID);
    }

    public void ShowIronSourceRewardVideo()
    {
        if (VideoAlreadyShowing())
            return;
        if (IsIronSourceRewardVideoAvailable())
            StartIronSourceVideo();
        else if (IsAdmobVideoLoaded)
            StartAdmobVideo();
        else if (IsEnableVendorReward)
            ShowVendorRewardedVideoAd();
        else
            NoVideo(VideoNotReady);
    }

    public void ShowAdmobRewardBasedVideo()
    {
        if (VideoAlreadyShowing())
            return;
        if (IsAdmobVideoLoaded)
            StartAdmobVideo();
        else if (IsIronSourceRewardVideoAvailable())
            StartIronSourceVideo();
        else if (IsEnableVendorReward)
            ShowVendorRewardedVideoAd();
        else
            NoVideo(AdmobVideoNotReady);
    }

    /// <summary>Shows the third network's video without a readiness test; a failure is heard at result time.</summary>
    public void ShowVendorRewardedVideoAd()
    {
        if (VideoAlreadyShowing() || IsVendorVideoRequested || Networks is null)
            return;
        IsVendorVideoRequested = true;
        IsRewardVideoRequested = true;
        showingVideo = VideoSource.Vendor;
        Networks.Vendor.Show(VendorPlacementId, VideoAdCallbackhandler);
    }

    /// <summary>The third network's video has ended: watched, skipped, or failed (then another network's video is tried).</summary>
    public void VideoAdCallbackhandler(ShowResult result)
    {
        Note("------ Vendor rewarded video result " + result);
        if (showingVideo != VideoSource.Vendor)
            return;
        IsVendorVideoRequested = false;
        IsRewardVideoRequested = false;
        showingVideo = VideoSource.None;
        if (result != ShowResult.Failed)
            AdManager.instance?.VideoWatchedSuccessfully(result == ShowResult.Finished);
        else if (IsIronSourceRewardVideoAvailable())
            StartIronSourceVideo();
        else if (IsAdmobVideoLoaded)
            StartAdmobVideo();
        else
            NoVideo(VideoNotReady);
    }

    /// <summary>One rewarded video at a time: a request while one shows is dropped.</summary>
    private bool VideoAlreadyShowing()
    {
        if (!IsRewardVideoRequested)
            return false;
        Note("------ a rewarded video is showing already");
        return true;
    }

    private void StartIronSourceVideo()
    {
        BeginVideo(VideoSource.IronSource);
        Networks!.IronSource.ShowRewardedVideo();
    }

    private void StartAdmobVideo()
    {
        BeginVideo(VideoSource.Admob);
        admobVideoOpened = false;
        AdmobRewardBasedVideo!.Show();
    }

    private void BeginVideo(VideoSource source)
    {
        IsRewardVideoRequested = true;
        IsVideoRewarded = false;
        showingVideo = source;
    }

    /// <summary>The video that was on screen has closed: its outcome goes to the ad manager, once.</summary>
    private void EndVideo(VideoSource source)
    {
        if (showingVideo != source)
            return;
        showingVideo = VideoSource.None;
        IsRewardVideoRequested = false;
        AdManager.instance?.VideoWatchedSuccessfully(IsVideoRewarded);
    }

    /// <summary>No network could show a video: the player is told and the asking page's callback is dropped, as no video will answer it.</summary>
    private void NoVideo(string toast)
    {
        Note(toast);
        AdManager.instance?.RewardVideoNotShown();
        AdManager.instance?.ShowToast(toast);
    }
}
