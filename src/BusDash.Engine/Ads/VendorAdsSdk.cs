namespace BusDash.Engine.Ads;

/// <summary>How a show of the third network ended.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>
/// The third sandbox network: a readiness test by placement and a show that answers once through its
/// result callback. Each placement loads by itself after initialisation and again after every show.
/// </summary>
public sealed class VendorAdsSdk : SandboxNetwork
{
    public const string DefaultPlacement = "video";
    public const double RetrySeconds = 5;

    private readonly Dictionary<string, Placement> placements = [];

    public VendorAdsSdk(AdNetworkSettings settings, SandboxAdsContext context) : base("Vendor", settings, context) { }

    /// <summary>Whether the network runs on this machine; the sandbox always does.</summary>
    public bool IsSupported => true;

    public string GameId { get; private set; } = "";

    public override bool HasAdvertReady => IsReady(DefaultPlacement);

    public void Initialize(string gameId, params string[] placementIds)
    {
        GameId = gameId;
        Initialized = true;
        foreach (string id in placementIds.Append(DefaultPlacement))
        {
            if (placements.TryAdd(id, new Placement()))
                Load(id);
        }
    }

    public bool IsReady(string? placementId = null) => placements.TryGetValue(placementId ?? DefaultPlacement, out Placement? p) && p.Ready;

    /// <summary>Shows the placement's advert; the callback hears exactly one result, on the main thread.</summary>
    public void Show(string? placementId, Action<ShowResult> resultCallback)
    {
        string id = placementId ?? DefaultPlacement;
        if (!placements.TryGetValue(id, out Placement? placement) || !placement.Ready)
        {
            Deliver(() => resultCallback(ShowResult.Failed));
            return;
        }
        placement.Ready = false;
        bool rewardedVideo = id != DefaultPlacement;
        bool watched = !rewardedVideo;
        StartShow(rewardedVideo, () => { }, () => { }, () => watched = true,
            () =>
            {
                resultCallback(watched ? ShowResult.Finished : ShowResult.Skipped);
                Load(id);
            },
            _ =>
            {
                resultCallback(ShowResult.Failed);
                Load(id);
            });
    }

    /// <summary>Starts the retries of missed loads that have come due; called at every drain.</summary>
    internal void Tick()
    {
        foreach ((string id, Placement placement) in placements)
        {
            if (Now >= placement.RetryAt)
            {
                placement.RetryAt = double.NaN;
                Load(id);
            }
        }
    }

    private void Load(string id)
    {
        Placement placement = placements[id];
        StartLoad(() => placement.Ready = true, _ => placement.RetryAt = Now + RetrySeconds);
    }

    private sealed class Placement
    {
        public bool Ready;
        public double RetryAt = double.NaN;
    }
}
