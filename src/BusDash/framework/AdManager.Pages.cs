/*
 * Turns a page's report into ad, pop-up and leaderboard work. RunActions requests interstitials on
 * the menu and in play, ahead of the pages that show them, and those pages schedule ShowAd by name
 * through Invoke. ShowAd checks the gap since the last interstitial when it runs, not when it is
 * scheduled, so a scheduled ad may still not show.
 */
using BusDash.State;

namespace BusDash.Framework;

public sealed partial class AdManager
{
    /// <summary>A page reports itself; by page, interstitials are requested or shown later, videos prepared, the pop-ups and the leaderboard driven.</summary>
    public void RunActions(PageType CurrentPage, int LvlNo, int score)
    {
        Engine.Log.Info("----- RunActions pageType=" + CurrentPage);
        switch (CurrentPage)
        {
            case PageType.Menu:
                CheckAutoSignIn();
                // Slots 1 and 2 are the ones level selection and upgrade test before showing, so
                // the interstitial is requested a page ahead.
                if (IsAdInPage(1) || IsAdInPage(2))
                    RequestAd();
                RequestRewardVideo();
                break;
            case PageType.LvlSelection:
                RequestRewardVideo();
                if (IsAdInPage(1))
                    Invoke(nameof(ShowAd), LsAdDelay);
                break;
            case PageType.Upgrade:
                RequestRewardVideo();
                if (IsAdInPage(2))
                    Invoke(nameof(ShowAd), LsAdDelay);
                break;
            case PageType.InGame:
                RequestRewardVideo();
                // These slots are tested by LC, PreLF and LF in turn. Slot n is on when it holds n
                // + 1, so the default {1, 0, 0, 4, 0, 6} turns on 3 and 5 here.
                if (IsAdInPage(3) || IsAdInPage(4) || IsAdInPage(5))
                    RequestAd();
                break;
            case PageType.LC:
                CheckAndDisplayPopUp(LvlNo);
                if (IsAdInPage(3))
                    Invoke(nameof(ShowAd), LcAdDelay);
                UnlockAchievements(LvlNo);
                // A score of zero or less is not submitted.
                if (score >= 1)
                    SubmitScore(score);
                break;
            case PageType.LF:
                if (IsAdInPage(5))
                    Invoke(nameof(ShowAd), LfAdDelay);
                break;
            case PageType.PreLF:
                if (IsAdInPage(4))
                    Invoke(nameof(ShowAd), PreLfAdDelay);
                break;
        }
    }

    /// <summary>Schedules the rate pop-up, else the share pop-up, for a completed level in their lists; at most one.</summary>
    public bool CheckAndDisplayPopUp(int LvlNo)
    {
        bool online = isWifi_OR_Data_Availble();
        // A missing key reads as False, so a player with nothing saved qualifies. A level in both
        // lists gets the share pop-up only once IsRated has changed.
        if (online && RatingPopInLevels.Contains(LvlNo) && GameRun.Prefs.GetString(SavedKeys.IsRated, SavedKeys.False) == SavedKeys.False)
        {
            Invoke(nameof(ShowRatePopUp), PopUpDelayTime);
            return true;
        }
        if (online && SharingPopInLevels.Contains(LvlNo) && GameRun.Prefs.GetString(SavedKeys.IsFBShared, SavedKeys.False) == SavedKeys.False)
        {
            Invoke(nameof(ShowSharePopUp), PopUpDelayTime);
            return true;
        }
        return false;
    }
}
