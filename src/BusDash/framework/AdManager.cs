using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.UI;
using BusDash.State;

namespace BusDash.Framework;

/// <summary>
/// The persistent centre of the monetization framework: its settings (code defaults, then the scene's
/// values, then the remote documents), the start-up road to the menu scene, and the operations pages call.
/// </summary>
public sealed partial class AdManager : Component
{
    public const string CommonConfigPath = "/Ferrovane/acomman.xml";

    [ThreadStatic]
    public static AdManager? instance;

    /// <summary>Path and query of the menu advert document on the configuration host, by game category.</summary>
    public static readonly IReadOnlyList<string> MenuAdPaths =
    [
        "/Ferrovane/Dr.xml?dd",
        "/Ferrovane/Dr.xml?shade",
        "/Ferrovane/Dr.xml?s",
        "/Ferrovane/Dr.xm?df",
        "/Ferrovane/Dr.xm?df",
        "/Ferrovane/Dr.xm?dfs",
        "/Ferrovane/Dr.xm?df",
        "/Ferrovane/Dr.xm?df=zer",
    ];

    public GameObject? Loading;
    public GameCategory Game_Category = GameCategory.Driving;
    public float menuAdDelay = 1f;
    public string AllCommonUrl = CommonConfigPath;
    public List<int> RatingPopInLevels = [];
    public List<int> SharingPopInLevels = [];
    public string ShareUrl = "";
    public bool IsMenuAdOpened;
    public float PopUpDelayTime = 1f;
    public int SessionCount;
    public int AdIndexAtRAdsList;
    public int AdIndexAtVideoRAdsList;
    public int WelcomeGiftReward;
    public int RewardToWatchAnotherVideo;
    public string RateDesc = "";
    public string ShareDesc = "";
    public int[] AdInPages = [1, 0, 0, 4, 0, 6];
    public List<int> RotationAdsList = [IronSourceAd, AdMobAd, VendorAd];
    public List<int> RotationVideoAdsList = [IronSourceAd, AdMobAd, VendorAd];
    public int AdDelay = 90;
    public float LcAdDelay;
    public float LfAdDelay;
    public float PreLfAdDelay;
    public float LsAdDelay;
    public int RateCoins;
    public int ShareCoins;
    public int VideoRewardCoins;
    public RewardType VideoRewardType;
    public float LastAdShownTime;
    public Picture? menuAdImg;
    public string MenuAdImgLink = "";
    public string MenuAdLinkTo = "";
    public string MgLink = "";
    public string ExitLink = "";
    public bool IsMenuLoaded;
    public string MenuAdUrl = "";
    public List<Picture?> MgImgList = [];
    public List<string> MgImgLinkList = [];
    public List<string> MgLinkToList = [];
    public RewardVideoCallback? RewardSuccessEvent;
    public int RotationAdCheckCount;
    public int RotationVideoAdCheckCount;

    /// <summary>Scheme and host (for example "https://cdn.example.com") that the document paths are relative to; empty when there is none.</summary>
    public string ConfigHost = "";

    /// <summary>Creation step: register, let the first interstitial through, pick the menu advert document.</summary>
    protected override void Awake()
    {
        instance = this;
        string host = Engine.Deployment.ConfigHost;
        ConfigHost = host is DeploymentSettings.NoHost or DeploymentSettings.EmbeddedHost ? "" : host;
        LastAdShownTime = -(float)AdDelay;
        MenuAdUrl = MenuAdUrlFor(Game_Category);
        AllCommonUrl = ConfigHost + AllCommonUrl;
    }

    protected override void OnEnable() => Engine.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => Engine.Scenes.SceneLoaded -= OnSceneLoaded;

    /// <summary>First-frame step: overlay, start-up decision, session count, rotation positions.</summary>
    protected override void Start()
    {
        Loading?.SetActive(true);
        LoadFirstScene();
        SessionCount = GameRun.Prefs.GetInt(SavedKeys.SessionCount, 0);
        SavedRanges.Add(SavedKeys.SessionCount, 1);
        GameObject.Name = "AdManager";
        SetInitialAdIndex();
    }

    /// <summary>Whether element <paramref name="page"/> of <see cref="AdInPages"/> switches its page on.</summary>
    public bool IsAdInPage(int page) => page >= 0 && page < AdInPages.Length && AdInPages[page] == page + 1;

    private string MenuAdUrlFor(GameCategory category)
    {
        int i = (int)category;
        return i >= 0 && i < MenuAdPaths.Count ? ConfigHost + MenuAdPaths[i] : "";
    }
}
