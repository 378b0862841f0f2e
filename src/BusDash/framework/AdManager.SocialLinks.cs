namespace BusDash.Framework;

public sealed partial class AdManager
{
    public const float SocialCoinsDelay = 2f;

    /// <summary>The social network's web share page; the shared link, escaped, is appended.</summary>
    public string ShareWebPage = "https://www.facebook.com/sharer/sharer.php?u=";

    /// <summary>The web share page for <see cref="ShareUrl"/>.</summary>
    public string ShareWebAddress => ShareWebPage + Uri.EscapeDataString(ShareUrl);

    public string FacebookLink = "https://www.facebook.com/busdashgame";
    public string YoutubeLink = "https://www.youtube.com/@busdashgame";
    public string TwitterLink = "https://x.com/busdashgame";
    public string InstagramLink = "https://www.instagram.com/busdashgame";
}
