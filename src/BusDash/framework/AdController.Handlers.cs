/*
 * Turns the events of the first two networks into log lines and into the rewarded-video state
 * shared with the rest of the controller. Start subscribes both sets once the networks exist, and
 * the events then arrive while Update pumps the networks' queue. For a video that runs, opening
 * clears IsVideoRewarded, the reward sets it, and closing passes it through EndVideo to the ad
 * manager. The handlers that grant a reward or end a video compare showingVideo first, so a late
 * event of one network leaves another network's video alone.
 */
using BusDash.Engine.Ads;

namespace BusDash.Framework;

public sealed partial class AdController
{
    private void SubscribeAdmobVideo(AdmobRewardBasedVideoAd video)
    {
        video.OnAdLoaded += () => Note("------ Admob rewarded video loaded");
        video.OnAdFailedToLoad += HandleAdmobVideoFailedToLoad;
        video.OnAdOpening += () =>
        {
            // Clears a reward left by an earlier video; the flag set next lets the close handler
            // tell a video that ran from a failed show.
            IsVideoRewarded = false;
            admobVideoOpened = true;
        };
        video.OnAdStarted += () => IsVideoRewarded = false;
        video.OnAdRewarded += _ => HandleAdmobVideoRewarded();
        video.OnAdClosed += HandleAdmobVideoClosed;
        video.OnAdLeavingApplication += () => Note("------ Admob rewarded video leaving application");
    }

    private void HandleAdmobVideoRewarded()
    {
        Note("------ Admob rewarded video rewarded");
        if (showingVideo == VideoSource.Admob)
            IsVideoRewarded = true;
        RequestCount = 0;
        IsRequestedAdmobRewardBasedVideo = false;
    }

    /// <summary>
    /// The video closed: its outcome is reported. A video that closed without ever opening failed to
    /// show; like a failed show of the other networks it reports nothing and the player is told.
    /// </summary>
    private void HandleAdmobVideoClosed()
    {
        Note("------ Admob rewarded video closed");
        RequestCount = 0;
        // Must be cleared before the request at the end of this method, which would otherwise
        // return early as already loading.
        IsRequestedAdmobRewardBasedVideo = false;
        if (showingVideo == VideoSource.Admob && !admobVideoOpened)
        {
            // The lock is released here and not through EndVideo, which would report an unwatched
            // video to the ad manager.
            showingVideo = VideoSource.None;
            IsRewardVideoRequested = false;
            NoVideo(VideoNotReady);
        }
        else
        {
            EndVideo(VideoSource.Admob);
        }
        RequestAdmobRewardBasedVideo();
    }

    /// <summary>One immediate retry per cycle; after that nothing until a page report asks again.</summary>
    private void HandleAdmobVideoFailedToLoad(string error)
    {
        Note("------ Admob rewarded video failed to load: " + error);
        IsRequestedAdmobRewardBasedVideo = false;
        // On a first failure the count is 0, so one more load starts and the count becomes 1. If
        // that load fails too, the method stops here with the request flag already cleared, so a
        // later request can still load. A reward or a close sets the count back to 0.
        if (RequestCount != 0)
            return;
        RequestAdmobRewardBasedVideo();
        RequestCount = 1;
    }

    private void SubscribeIronSource(IronSourceSdk sdk)
    {
        sdk.InterstitialAdReadyEvent += () => Note("------ IronSource interstitial ready");
        sdk.InterstitialAdLoadFailedEvent += error => Note("------ IronSource interstitial load failed: " + error);
        sdk.InterstitialAdShowSucceededEvent += () => Note("------ IronSource interstitial show succeeded");
        sdk.InterstitialAdShowFailedEvent += error => Note("------ IronSource interstitial show failed: " + error);
        sdk.InterstitialAdClickedEvent += () => Note("------ IronSource interstitial clicked");
        sdk.InterstitialAdOpenedEvent += () => Note("------ IronSource interstitial opened");
        sdk.InterstitialAdClosedEvent += () => Note("------ IronSource interstitial closed");

        sdk.RewardedVideoAdOpenedEvent += () => IsVideoRewarded = false;
        sdk.RewardedVideoAdClosedEvent += () =>
        {
            Note("------ IronSource rewarded video closed");
            // Passes on IsVideoRewarded as it stands now, so a reward has to arrive before the
            // close to count.
            EndVideo(VideoSource.IronSource);
        };
        sdk.RewardedVideoAvailabilityChangedEvent += available => Note("------ IronSource rewarded video available " + available);
        sdk.RewardedVideoAdStartedEvent += () => Note("------ IronSource rewarded video started");
        sdk.RewardedVideoAdEndedEvent += () => Note("------ IronSource rewarded video ended");
        sdk.RewardedVideoAdRewardedEvent += _ =>
        {
            Note("------ IronSource rewarded video rewarded");
            if (showingVideo == VideoSource.IronSource)
                IsVideoRewarded = true;
        };
        sdk.RewardedVideoAdShowFailedEvent += HandleIronSourceVideoShowFailed;
    }

    /// <summary>A video that failed to show never ran: the one-at-a-time lock is released and no outcome is reported.</summary>
    private void HandleIronSourceVideoShowFailed(string error)
    {
        Note("------ IronSource rewarded video show failed: " + error);
        // A failure of a video that is not the current one must not release the lock held for
        // another network's video.
        if (showingVideo != VideoSource.IronSource)
            return;
        showingVideo = VideoSource.None;
        IsRewardVideoRequested = false;
        NoVideo(VideoNotReady);
    }
}
