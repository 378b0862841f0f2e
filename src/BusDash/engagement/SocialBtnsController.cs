/*
 * Shows one of four social buttons, chosen by a saved position and the saved "used" flags.
 * OnEnable runs Open, which fills in the coin labels and calls GetBtnDisplay; a click runs the ad
 * manager's action and calls GetBtnDisplay again, so the strip moves on. This class reads the
 * flags but does not set them.
 */
using System.Globalization;
using BusDash.Engine.Core;
using BusDash.Engine.Settings;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.State;

namespace BusDash.Engagement;

/// <summary>The social strip: offers one network at a time, the next one not yet followed, in turn across runs.</summary>
public sealed class SocialBtnsController : Component, ISocialStrip
{
    /// <summary>
    /// BtnType indexes both this array and the one from Buttons(), so the two must keep the same
    /// order.
    /// </summary>
    private static readonly string[] UsedKeys = [SavedKeys.FacebookUsed, SavedKeys.YoutubeUsed, SavedKeys.TwitterUsed, SavedKeys.InstagramUsed];

    [ThreadStatic]
    public static SocialBtnsController? instance;

    public GameObject? FacebookBtn;
    public GameObject? YoutubeBtn;
    public GameObject? TwitterBtn;
    public GameObject? InstagramBtn;
    public Label? FBCoinsTxt;
    public Label? YoutubeCoinsTxt;
    public Label? TwitterCoinsTxt;
    public Label? InstagramCoinsTxt;
    public int FBRewardCoins;
    public int YoutubeRewardCoins;
    public int TwitterRewardCoins;
    public int InstagramRewardCoins;
    public int BtnType;
    public bool IsFoundPossibility;

    protected override void Awake()
    {
        instance = this;
        Services.Register<ISocialStrip>(this);
    }

    protected override void OnEnable() => Open();

    public void Open()
    {
        GameObject.SetActive(true);
        SetCoins(FBCoinsTxt, FBRewardCoins);
        SetCoins(YoutubeCoinsTxt, YoutubeRewardCoins);
        SetCoins(TwitterCoinsTxt, TwitterRewardCoins);
        SetCoins(InstagramCoinsTxt, InstagramRewardCoins);
        BtnType = GameRun.Prefs.GetInt(SavedKeys.ScocialBtnType, 0);
        HideButtons();
        GetBtnDisplay();
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>Shows the button of the next network, from the stored position on, that has not been followed yet.</summary>
    public void GetBtnDisplay()
    {
        SettingsStore prefs = GameRun.Prefs;
        while (true)
        {
            HideButtons();
            IsFoundPossibility = false;
            // This test is what lets the loop end when no flag reads False: the buttons stay
            // hidden and IsFoundPossibility stays false. While at least one does, the position
            // below goes round until it meets it.
            if (!UsedKeys.Any(key => prefs.GetString(key, SavedKeys.False) == SavedKeys.False))
                return;
            BtnType = prefs.GetInt(SavedKeys.ScocialBtnType, 0);
            if (BtnType is >= 0 and <= 3 && prefs.GetString(UsedKeys[BtnType], SavedKeys.False) == SavedKeys.False)
            {
                Buttons()[BtnType]?.SetActive(true);
                IsFoundPossibility = true;
                // The saved position runs one ahead of the button shown, so the next call starts
                // with the following network. With Facebook used and 0 saved, the first pass saves
                // 1, the second shows YouTube and saves 2.
                prefs.SetInt(SavedKeys.ScocialBtnType, BtnType + 1);
                return;
            }
            // After Instagram (3) the saved position is 4, which fails the range test above; it is
            // raised to 5 here and wraps to 0.
            BtnType++;
            if (BtnType > 3)
                BtnType = 0;
            prefs.SetInt(SavedKeys.ScocialBtnType, BtnType);
        }
    }

    public void FacebookBtnClick() => Clicked(ad => ad.FBLike(FBRewardCoins));

    public void YoutubeBtnClick() => Clicked(ad => ad.YoutubeSubscribe(YoutubeRewardCoins));

    public void TwitterBtnClick() => Clicked(ad => ad.TwitterFollow(TwitterRewardCoins));

    public void InstagramBtnClick() => Clicked(ad => ad.InstagramFollow(InstagramRewardCoins));

    private void Clicked(Action<AdManager> socialAction)
    {
        if (AdManager.instance is AdManager ad)
            socialAction(ad);
        // Runs even when there is no ad manager, so a click always picks the button anew.
        GetBtnDisplay();
    }

    private GameObject?[] Buttons() => [FacebookBtn, YoutubeBtn, TwitterBtn, InstagramBtn];

    private void HideButtons()
    {
        foreach (GameObject? button in Buttons())
            button?.SetActive(false);
    }

    private static void SetCoins(Label? label, int coins)
    {
        if (label is not null)
            label.Text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
