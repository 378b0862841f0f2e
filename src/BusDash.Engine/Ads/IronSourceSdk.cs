/*
 * Keeps one interstitial slot and one rewarded-video slot as flags, and reports what happens to
 * either through events shared by all adverts. An interstitial loads only on request, and only
 * after Init. The video slot refills itself: Init starts the first load, the end of a show starts
 * the next, and a failed load sets a time at which Tick tries again. The loading, showing and
 * event delivery themselves come from the base class.
 */
namespace BusDash.Engine.Ads;

/// <summary>
/// The second sandbox network: one object for the whole game whose events cover every advert, readiness
/// tests instead of advert objects, and the application-pause call. Rewarded videos load by themselves
/// once their unit is initialised, again after each show, and retry after a miss.
/// </summary>
public sealed class IronSourceSdk : SandboxNetwork
{
    public const string RewardedVideoUnit = "rewardedVideo";
    public const string InterstitialUnit = "interstitial";
    public const double RetrySeconds = 5;

    private bool interstitialReady;
    private bool interstitialLoading;
    private bool videoAvailable;
    private bool videoUnit;
    /// <summary>
    /// NaN means that no retry is waiting.
    /// </summary>
    private double retryAt = double.NaN;

    public IronSourceSdk(AdNetworkSettings settings, SandboxAdsContext context) : base("IronSource", settings, context) { }

    public event Action? InterstitialAdReadyEvent;
    public event Action<string>? InterstitialAdLoadFailedEvent;
    public event Action? InterstitialAdShowSucceededEvent;
    public event Action<string>? InterstitialAdShowFailedEvent;
    public event Action? InterstitialAdClickedEvent;
    public event Action? InterstitialAdOpenedEvent;
    public event Action? InterstitialAdClosedEvent;
    public event Action? RewardedVideoAdOpenedEvent;
    public event Action? RewardedVideoAdClosedEvent;
    public event Action<bool>? RewardedVideoAvailabilityChangedEvent;
    public event Action? RewardedVideoAdStartedEvent;
    public event Action? RewardedVideoAdEndedEvent;
    public event Action<string>? RewardedVideoAdRewardedEvent;
    public event Action<string>? RewardedVideoAdShowFailedEvent;

    public string AppKey { get; private set; } = "";

    public bool TracksNetworkState { get; private set; }

    /// <summary>The application is paused (an advert covers it).</summary>
    public bool ApplicationPaused { get; private set; }

    public override bool HasAdvertReady => interstitialReady || videoAvailable;

    public void Init(string appKey, string adUnit)
    {
        AppKey = appKey;
        Initialized = true;
        // The videoUnit flag lets a repeated Init change the key without starting a second chain
        // of video loads. Other units start no load here.
        if (adUnit == RewardedVideoUnit && !videoUnit)
        {
            videoUnit = true;
            LoadVideo();
        }
    }

    public void ShouldTrackNetworkState(bool track) => TracksNetworkState = track;

    public void OnApplicationPause(bool paused) => ApplicationPaused = paused;

    /// <summary>Checks the set-up; the sandbox has nothing to check and reports whether it was initialised.</summary>
    public string ValidateIntegration() => Initialized ? "integration valid" : "not initialised";

    public bool IsInterstitialReady() => interstitialReady;

    public void LoadInterstitial()
    {
        // At most one interstitial is loading or ready at a time. A refused call returns silently,
        // raising neither the ready nor the failed event.
        if (interstitialLoading || interstitialReady || !Initialized)
            return;
        interstitialLoading = true;
        StartLoad(
            () =>
            {
                // Both flags are settled before the event, so a listener may show the advert from
                // inside its handler.
                interstitialLoading = false;
                interstitialReady = true;
                InterstitialAdReadyEvent?.Invoke();
            },
            error =>
            {
                // Cleared before the event, or a listener asking for another load from its handler
                // would be turned away by the guard above.
                interstitialLoading = false;
                InterstitialAdLoadFailedEvent?.Invoke(error);
            });
    }

    public void ShowInterstitial()
    {
        if (!interstitialReady)
        {
            Deliver(() => InterstitialAdShowFailedEvent?.Invoke("no interstitial ready"));
            return;
        }
        // Spent before the show starts, so one load gives one show. A failed show does not bring
        // the advert back; the caller has to load again.
        interstitialReady = false;
        StartShow(false,
            () =>
            {
                InterstitialAdOpenedEvent?.Invoke();
                InterstitialAdShowSucceededEvent?.Invoke();
            },
            () => InterstitialAdClickedEvent?.Invoke(),
            () => { },
            () => InterstitialAdClosedEvent?.Invoke(),
            error => InterstitialAdShowFailedEvent?.Invoke(error));
    }

    public bool IsRewardedVideoAvailable() => videoAvailable;

    public void ShowRewardedVideo()
    {
        if (!videoAvailable)
        {
            Deliver(() => RewardedVideoAdShowFailedEvent?.Invoke("no rewarded video available"));
            return;
        }
        // Marks the video as used before showing it, which also announces that none is available.
        // It stays so until a load started after the close or the failure succeeds.
        SetAvailable(false);
        StartShow(true,
            () =>
            {
                RewardedVideoAdOpenedEvent?.Invoke();
                RewardedVideoAdStartedEvent?.Invoke();
            },
            () => { },
            () =>
            {
                RewardedVideoAdEndedEvent?.Invoke();
                RewardedVideoAdRewardedEvent?.Invoke(RewardedVideoUnit);
            },
            () =>
            {
                RewardedVideoAdClosedEvent?.Invoke();
                LoadVideo();
            },
            error =>
            {
                RewardedVideoAdShowFailedEvent?.Invoke(error);
                LoadVideo();
            });
    }

    /// <summary>
    /// A miss at time 12 sets the retry for 17; Tick has to be called at or after that for the load
    /// to start.
    /// </summary>
    private void LoadVideo() => StartLoad(() => SetAvailable(true), _ => retryAt = Now + RetrySeconds);

    /// <summary>Starts the retry of a missed video load once it has come due; called at every drain.</summary>
    internal void Tick()
    {
        // The negated test also returns while retryAt is NaN; Now < retryAt would be false then
        // and start a load on every call.
        if (!(Now >= retryAt))
            return;
        // Cleared first so one miss leads to one retry; another miss sets a new time.
        retryAt = double.NaN;
        LoadVideo();
    }

    private void SetAvailable(bool available)
    {
        // Only a real change raises the event, so setting the same value twice is silent.
        if (videoAvailable == available)
            return;
        videoAvailable = available;
        // The lambda captures the argument, not the field, so each event carries the value it was
        // raised for even if the field has changed by then.
        Deliver(() => RewardedVideoAvailabilityChangedEvent?.Invoke(available));
    }
}
