/*
 * Offers a share in return for coins. Awake publishes the page as ISharePopUp and hides it, Open
 * shows it with the ad manager's text if there is one, and ShareClick saves the shared flag,
 * starts the share and closes.
 */
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Kit.Ui;
using BusDash.State;
using static BusDash.Framework.AdManager;

namespace BusDash.Engagement;

/// <summary>The share pop-up; its close button grows in only after a while.</summary>
public sealed class SharePage : Component, ISharePopUp
{
    public const float CloseDelay = 2.5f;
    public const float CloseGrowSeconds = 0.5f;
    public const float CoinsDelay = 2f;

    [ThreadStatic]
    public static SharePage? instance;

    public GameObject? PopUp;
    public GameObject? CloseBtn;
    public Label? Desc;

    protected override void Awake()
    {
        instance = this;
        Services.Register<ISharePopUp>(this);
        GameObject.SetActive(false);
    }

    public void Open()
    {
        GameObject.SetActive(true);
        if (Desc is not null && AdManager.instance is { ShareDesc: { Length: > 0 } desc })
            Desc.Text = desc;
        PopUpEntry.SlideIn(Engine, PopUp);
        PopUpEntry.GrowInLate(Engine, CloseBtn, CloseDelay, CloseGrowSeconds);
    }

    public void ShareClick()
    {
        GameRun.Prefs.SetString(SavedKeys.IsFBShared, SavedKeys.True);
        if (AdManager.instance is AdManager ad)
        {
            // The reward passed is 0 because this page pays ShareCoins itself just below, after
            // CoinsDelay; passing the coins here as well would ask for the reward twice.
            ad.FacebookShare(0);
            if (ad.ShareCoins > 0)
                ad.StartCoroutine(ad.AddCoinsWithDelay(CoinsDelay, ad.ShareCoins, RewardDescType.Sharing));
        }
        Close();
    }

    public void Close() => GameObject.SetActive(false);
}
