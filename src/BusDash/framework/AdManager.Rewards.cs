using System.Collections;
using BusDash.Engine.Scheduling;

namespace BusDash.Framework;

public sealed partial class AdManager
{
    /// <summary>A rewarded video has ended: its page's callback hears the outcome, once, or the dispatcher pays by its default rule.</summary>
    public void VideoWatchedSuccessfully(bool isRewarded)
    {
        Engine.Log.Info("------- VideoWatchedSuccessfully " + isRewarded);
        if (RewardSuccessEvent is RewardVideoCallback callback)
        {
            RewardSuccessEvent = null;
            callback(isRewarded);
            return;
        }
        CallbacksController.instance?.VideoRewardCallback(isRewarded);
    }

    /// <summary>Grants <paramref name="coins"/> after <paramref name="waitTime"/> seconds of game time; started on the ad manager so it outlives pages.</summary>
    public IEnumerator AddCoinsWithDelay(float waitTime, int coins, RewardDescType TypeofDesc)
    {
        yield return new WaitForSeconds(waitTime);
        CallbacksController.instance?.AddCoins(coins, (int)TypeofDesc, (int)RewardType.Coins);
    }
}
