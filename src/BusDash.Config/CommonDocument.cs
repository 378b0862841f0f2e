namespace BusDash.Config;

/// <summary>
/// The common configuration document (root "GameData"): its rows in the order the game applies
/// them. Every row of <see cref="Required"/> must be there; "Notification" and "moregames" may be absent.
/// </summary>
public static class CommonDocument
{
    public const string Root = "GameData";

    /// <summary>The document's place on the configuration host and in a content folder.</summary>
    public const string Path = "/Ferrovane/acomman.xml";

    public const string MoreGames = "moregames";

    /// <summary>More-games entries read: "mgImgLink1" to "mgImgLink10".</summary>
    public const int MaxMoreGames = 10;

    /// <summary>Numbers "pages" may hold: the game's six page switches.</summary>
    public const int PageSwitches = 6;

    public static readonly ConfigRow RateInLvls = new("PopUpLvls", "RateInLvls", ValueForm.IntList, "RatingPopInLevels", "Levels after which the rate pop-up opens");
    public static readonly ConfigRow ShareInLvls = new("PopUpLvls", "ShareInLvls", ValueForm.IntList, "SharingPopInLevels", "Levels after which the share pop-up opens");
    public static readonly ConfigRow RateCoins = new("Coins", "RateCoins", ValueForm.Int, "RateCoins", "Coins paid for rating the game");
    public static readonly ConfigRow ShareCoins = new("Coins", "ShareCoins", ValueForm.Int, "ShareCoins", "Coins paid for sharing the game");
    public static readonly ConfigRow RotationType = new("AdType", "RotationType", ValueForm.IntList, "RotationAdsList", "Interstitial rotation (1 IronSource, 2 AdMob, 3 the vendor's network, 0 an empty slot)");
    public static readonly ConfigRow RotationRewardType = new("AdType", "RotationRewardType", ValueForm.IntList, "RotationVideoAdsList", "Rewarded video rotation (ad network codes as above)");
    public static readonly ConfigRow RateDesc = new("Desc", "RateDesc", ValueForm.Text, "RateDesc", "Text of the rate pop-up");
    public static readonly ConfigRow ShareDesc = new("Desc", "ShareDesc", ValueForm.Text, "ShareDesc", "Text of the share pop-up");
    public static readonly ConfigRow LevelCompleteDelay = new("Addelay", "lcaddelay", ValueForm.Float, "LcAdDelay", "Seconds before the level-complete interstitial");
    public static readonly ConfigRow LevelFailDelay = new("Addelay", "lfaddelay", ValueForm.Float, "LfAdDelay", "Seconds before the level-fail interstitial");
    public static readonly ConfigRow PreFailDelay = new("Addelay", "prelfdelay", ValueForm.Float, "PreLfAdDelay", "Seconds before the pre-fail interstitial");
    public static readonly ConfigRow LevelSelectionDelay = new("Addelay", "upldelay", ValueForm.Float, "LsAdDelay", "Seconds before the level-selection and garage interstitials");
    public static readonly ConfigRow AdDelay = new("Addelay", "Addelay", ValueForm.Int, "AdDelay", "Least seconds between two interstitials");
    public static readonly ConfigRow ShareLink = new("shareLink", "urlFB", ValueForm.Text, "ShareUrl", "The link shared");
    public static readonly ConfigRow Pages = new("AdIn", "pages", ValueForm.IntList, "AdInPages", "Page switches, from the first on (n switches page n on, 0 off; at most 6)");

    /// <summary>Optional: the push service's identifiers.</summary>
    public static readonly ConfigRow Push = new("Notification", "onesignal", ValueForm.PushIdentifiers, "OneSignalAppID, GoogleProjectID", "Push service app id and project number, joined by \"_\"");

    /// <summary>The rows every common configuration document must have, in the order they are applied.</summary>
    public static IReadOnlyList<ConfigRow> Required { get; } =
    [
        RateInLvls, ShareInLvls, RateCoins, ShareCoins, RotationType, RotationRewardType, RateDesc, ShareDesc,
        LevelCompleteDelay, LevelFailDelay, PreFailDelay, LevelSelectionDelay, AdDelay, ShareLink, Pages,
    ];

    /// <summary>The picture link of more-games entry <paramref name="n"/> (1 to <see cref="MaxMoreGames"/>).</summary>
    public static ConfigRow PictureLink(int n) => new(MoreGames, "mgImgLink" + n, ValueForm.Text, "MgImgLinkList", $"More game {n}: picture");

    /// <summary>The target link of more-games entry <paramref name="n"/>: paired with the n-th picture found.</summary>
    public static ConfigRow TargetLink(int n) => new(MoreGames, "mgLinkto" + n, ValueForm.Text, "MgLinkToList", $"More game {n}: link");
}
