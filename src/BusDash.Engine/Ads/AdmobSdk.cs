namespace BusDash.Engine.Ads;

/// <summary>The first sandbox network: adverts are objects, each with its own events.</summary>
public sealed class AdmobSdk : SandboxNetwork
{
    public AdmobSdk(AdNetworkSettings settings, SandboxAdsContext context) : base("AdMob", settings, context) =>
        RewardBasedVideo = new AdmobRewardBasedVideoAd(this);

    /// <summary>The network's single rewarded-video object.</summary>
    public AdmobRewardBasedVideoAd RewardBasedVideo { get; }

    /// <summary>Interstitial objects made and not yet destroyed.</summary>
    public int LiveInterstitials { get; private set; }

    public override bool HasAdvertReady => RewardBasedVideo.IsLoaded();

    public string AppId { get; private set; } = "";

    public void Initialize(string appId)
    {
        AppId = appId;
        Initialized = true;
    }

    public AdmobInterstitialAd CreateInterstitial(string adUnitId)
    {
        LiveInterstitials++;
        return new AdmobInterstitialAd(this, adUnitId);
    }

    internal void Destroyed() => LiveInterstitials--;

    internal void Load(Action filled, Action<string> failed) => StartLoad(filled, failed);

    internal bool Show(bool rewardedVideo, Action opened, Action clicked, Action rewarded, Action closed, Action<string> failed) =>
        StartShow(rewardedVideo, opened, clicked, rewarded, closed, failed);
}

/// <summary>A plain request for an advert: no targeting, keywords or test devices.</summary>
public sealed class AdRequest;

/// <summary>One interstitial of the first network: load it, show it once, destroy it.</summary>
public sealed class AdmobInterstitialAd
{
    private readonly AdmobSdk network;
    private bool loaded;
    private bool destroyed;

    internal AdmobInterstitialAd(AdmobSdk network, string adUnitId)
    {
        this.network = network;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public bool IsLoaded() => loaded && !destroyed;

    public void LoadAd(AdRequest request) => network.Load(
        () =>
        {
            if (destroyed)
                return;
            loaded = true;
            OnAdLoaded?.Invoke();
        },
        error =>
        {
            if (!destroyed)
                OnAdFailedToLoad?.Invoke(error);
        });

    /// <summary>Shows the loaded advert; a show that fails closes it at once, as the network's object has no other way to say so.</summary>
    public void Show()
    {
        if (!IsLoaded())
            return;
        loaded = false;
        network.Show(false, () => OnAdOpening?.Invoke(), () => OnAdLeavingApplication?.Invoke(), () => { }, Closed, _ => Closed());
    }

    /// <summary>Drops the advert and its listeners; nothing it started reaches anyone afterwards.</summary>
    public void Destroy()
    {
        if (destroyed)
            return;
        destroyed = true;
        loaded = false;
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        OnAdOpening = null;
        OnAdClosed = null;
        OnAdLeavingApplication = null;
        network.Destroyed();
    }

    private void Closed()
    {
        if (!destroyed)
            OnAdClosed?.Invoke();
    }
}

/// <summary>The first network's rewarded video: one object, loaded with a request and an ad unit, shown once per load.</summary>
public sealed class AdmobRewardBasedVideoAd
{
    private readonly AdmobSdk network;
    private bool loaded;

    internal AdmobRewardBasedVideoAd(AdmobSdk network) => this.network = network;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    public event Action<string>? OnAdRewarded;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public bool IsLoaded() => loaded;

    public void LoadAd(AdRequest request, string adUnitId) => network.Load(
        () =>
        {
            loaded = true;
            OnAdLoaded?.Invoke();
        },
        error => OnAdFailedToLoad?.Invoke(error));

    /// <summary>Shows the loaded video; a show that fails closes it at once without a reward.</summary>
    public void Show()
    {
        if (!loaded)
            return;
        loaded = false;
        network.Show(true,
            () =>
            {
                OnAdOpening?.Invoke();
                OnAdStarted?.Invoke();
            },
            () => OnAdLeavingApplication?.Invoke(),
            () => OnAdRewarded?.Invoke("coins"),
            () => OnAdClosed?.Invoke(),
            _ => OnAdClosed?.Invoke());
    }
}
