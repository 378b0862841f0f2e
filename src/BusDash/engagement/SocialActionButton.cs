using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Framework;

namespace BusDash.Engagement;

/// <summary>A button that runs one action of the ad manager, as often as it is pressed.</summary>
public abstract class AdManagerButton : Component
{
    protected override void Start() => GameObject.GetComponent<Button>()?.AddListener(Click);

    public void Click()
    {
        if (AdManager.instance is AdManager ad)
            Run(ad);
    }

    protected abstract void Run(AdManager ad);
}

/// <summary>A button that runs one social action of the ad manager with its reward, paid again at every press.</summary>
public abstract class SocialActionButton : AdManagerButton
{
    public int RewardCoins;
}

public sealed class ShowLBHandler : AdManagerButton
{
    protected override void Run(AdManager ad) => ad.ShowLeaderBoards();
}

public sealed class ShowAchHandler : AdManagerButton
{
    protected override void Run(AdManager ad) => ad.ShowAchievements();
}

public sealed class FBLikeHandler : SocialActionButton
{
    protected override void Run(AdManager ad) => ad.FBLike(RewardCoins);
}

public sealed class FBShareHandler : SocialActionButton
{
    protected override void Run(AdManager ad) => ad.FacebookShare(RewardCoins);
}

public sealed class InstagramFollowHandler : SocialActionButton
{
    protected override void Run(AdManager ad) => ad.InstagramFollow(RewardCoins);
}

public sealed class TwitterFollowHandler : SocialActionButton
{
    protected override void Run(AdManager ad) => ad.TwitterFollow(RewardCoins);
}

public sealed class YoutubeSubscribeHandler : SocialActionButton
{
    protected override void Run(AdManager ad) => ad.YoutubeSubscribe(RewardCoins);
}
