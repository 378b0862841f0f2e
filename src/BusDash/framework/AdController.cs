using BusDash.Engine.Ads;
using BusDash.Engine.Core;

namespace BusDash.Framework;

/// <summary>
/// The one component that talks to the ad networks: it starts them, loads interstitials and rewarded
/// videos when the placement policy asks, shows them with fallback from network to network, and reports
/// the end of every rewarded video that ran to the ad manager, once. Every network event reaches it on
/// the main thread, through the networks' queue that it drains each frame.
/// </summary>
public sealed partial class AdController : Component
{
    public const string VideoNotReady = "Video not ready to display";
    public const string AdmobVideoNotReady = "--------- Video not ready to display";

    public AdmobInterstitialAd? AdmobInterstitial;
    public AdmobRewardBasedVideoAd? AdmobRewardBasedVideo;
    public string AdmobAdUnitID = "";
    public string AdmobRewardID = "";
    public string VendorGameID = "";
    public string IronSourceID = "";
    public string VendorPlacementId = "rewardedVideo";

    [ThreadStatic]
    public static AdController? instance;

    public bool IsVendorVideoRequested;
    public bool IsVendorAdRequested;
    public bool IsRequestedAdmobRewardBasedVideo;
    public bool IsRewardVideoRequested;
    public bool IsVideoRewarded;
    public bool IsEnableVendorInterstital;
    public bool IsEnableVendorReward;
    public int RequestCount;

    /// <summary>Seed of the sandbox networks' dice.</summary>
    public int Seed = 15;

    /// <summary>The networks, made at the start step.</summary>
    public SandboxAds? Networks { get; private set; }

    /// <summary>The last ad events with the game time they happened at, for the debugger.</summary>
    public AdEventLog Events { get; } = new();

    protected override void Awake()
    {
        instance = this;
        AdSandboxSettings ids = Engine.Deployment.Ads;
        AdmobAdUnitID = ids.AdmobAdUnitId;
        AdmobRewardID = ids.AdmobRewardId;
        VendorGameID = ids.VendorGameId;
        IronSourceID = ids.IronSourceAppKey;
    }

    /// <summary>Start step: the networks are made and initialised and every handler subscribed; nothing is loaded yet.</summary>
    protected override void Start()
    {
        IsRequestedAdmobRewardBasedVideo = false;
        IsRewardVideoRequested = false;
        IAdPresenter presenter = AdvertPage.instance ?? (IAdPresenter)new NoPresenter();
        SandboxAds networks = Networks = new SandboxAds(Engine.Deployment.Ads, Engine.Clock.Unscaled, presenter, Seed);

        networks.Admob.Initialize(AdmobAdUnitID);
        AdmobRewardBasedVideo = networks.Admob.RewardBasedVideo;
        SubscribeAdmobVideo(AdmobRewardBasedVideo);
        SubscribeIronSource(networks.IronSource);
        if (networks.Vendor.IsSupported)
            networks.Vendor.Initialize(VendorGameID, VendorPlacementId);
        networks.IronSource.Init(IronSourceID, IronSourceSdk.RewardedVideoUnit);
        networks.IronSource.Init(IronSourceID, IronSourceSdk.InterstitialUnit);
        networks.IronSource.ShouldTrackNetworkState(true);
        ForwardPause();
    }

    protected override void Update() => Networks?.Pump();

    public void ValidateIntegration()
    {
        Note("---- IronSource Validate Integration");
        if (Networks is not null)
            Note(Networks.IronSource.ValidateIntegration());
    }

    public AdRequest CreateAdRequest() => new();

    public bool IsIronSourceInterstitialAvailable() => Networks?.IronSource.IsInterstitialReady() ?? false;

    public bool IsIronSourceRewardVideoAvailable() => Networks?.IronSource.IsRewardedVideoAvailable() ?? false;

    private bool IsAdmobInterstitialLoaded => AdmobInterstitial?.IsLoaded() ?? false;

    private bool IsAdmobVideoLoaded => AdmobRewardBasedVideo?.IsLoaded() ?? false;

    private bool IsVendorReady(string? placement) => Networks?.Vendor.IsReady(placement) ?? false;

    /// <summary>A debug line that the debugger's event list keeps too.</summary>
    private void Note(string line)
    {
        Engine.Log.Info(line);
        Events.Add(Engine.Clock.Time, line);
    }

    /// <summary>Stands in when the first scene has no advert page: every show fails.</summary>
    private sealed class NoPresenter : IAdPresenter
    {
        public bool IsShowing => false;

        public bool Present(AdPresentation ad) => false;
    }
}
