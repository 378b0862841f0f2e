namespace BusDash.Engine.Ads;

/// <summary>Draws a network's advert over the game and tells the network how it went; runs on the main thread.</summary>
public interface IAdPresenter
{
    /// <summary>An advert is on screen.</summary>
    bool IsShowing { get; }

    /// <summary>Puts <paramref name="ad"/> on screen; false when it cannot (another advert shows).</summary>
    bool Present(AdPresentation ad);
}

/// <summary>One advert to present: whose it is, whether it is a rewarded video, and what the network hears back (the player's tap on the advert is <see cref="Clicked"/>).</summary>
public sealed record AdPresentation(string Network, bool IsRewardedVideo, Action Opened, Action Clicked, Action Rewarded, Action Closed);
