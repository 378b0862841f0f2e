/*
 * Runs the rating pop-up from opening to answer. Awake publishes the page through the static
 * instance and the IRatePopUp service, then hides it. Open resets the stars and both answer
 * buttons, StarClick decides which button shows, and RateClick or ThankYouClick saves IsRated,
 * raises the event and closes. Both answers count as rated; Close alone leaves the flag as it was.
 */
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Kit.Ui;
using BusDash.State;
using static BusDash.Framework.AdManager;

namespace BusDash.Engagement;

/// <summary>Raised when the rate pop-up has been answered, by rating or by thanks.</summary>
public delegate void RateSuccessCheck();

/// <summary>The rate pop-up: a row of stars; four or more offer the store, fewer a thank-you.</summary>
public sealed class RatePage : Component, IRatePopUp
{
    public const string StoreLinkPrefix = "market://details?id=";
    public const int StoreStars = 4;
    public const float CoinsDelay = 2f;

    /// <summary>
    /// Held per thread, like the event below: another thread sees its own empty slot, not this
    /// page.
    /// </summary>
    [ThreadStatic]
    public static RatePage? instance;

    [field: ThreadStatic]
    public static event RateSuccessCheck? RateSuccessCallBack;

    public GameObject? PopUp;
    public GameObject[] FillStars = [];
    public GameObject? RateBtn;
    public GameObject? ThankYouBtn;
    public Label? Desc;

    protected override void Awake()
    {
        instance = this;
        Services.Register<IRatePopUp>(this);
        GameObject.SetActive(false);
    }

    public void Open()
    {
        GameObject.SetActive(true);
        foreach (GameObject star in FillStars)
            star.SetActive(false);
        ThankYouBtn?.SetActive(false);
        RateBtn?.SetActive(false);
        if (Desc is not null && AdManager.instance is { RateDesc: { Length: > 0 } desc })
            Desc.Text = desc;
        PopUpEntry.SlideIn(Engine, PopUp);
    }

    /// <summary>Lights the first <paramref name="StarCount"/> stars (lit ones stay lit) and offers the store or the thanks.</summary>
    public void StarClick(int StarCount)
    {
        RateBtn?.SetActive(false);
        ThankYouBtn?.SetActive(false);
        // Stars are only switched on here, so a click on 4 and then on 2 leaves four lit while the
        // buttons follow the 2 and offer the thanks.
        for (int i = 0; i < StarCount && i < FillStars.Length; i++)
            FillStars[i].SetActive(true);
        (StarCount >= StoreStars ? RateBtn : ThankYouBtn)?.SetActive(true);
    }

    public void RateClick()
    {
        GameRun.Prefs.SetString(SavedKeys.IsRated, SavedKeys.True);
        Engine.Platform.OpenUrl(StoreLinkPrefix + Engine.Deployment.PackageId, Engine.Log);
        // The delayed payment runs on the ad manager because this page deactivates itself a few
        // lines on.
        if (AdManager.instance is { RateCoins: > 0 } ad)
            ad.StartCoroutine(ad.AddCoinsWithDelay(CoinsDelay, ad.RateCoins, RewardDescType.Rating));
        RateSuccessCallBack?.Invoke();
        Close();
    }

    public void ThankYouClick()
    {
        GameRun.Prefs.SetString(SavedKeys.IsRated, SavedKeys.True);
        RateSuccessCallBack?.Invoke();
        Close();
    }

    public void Close() => GameObject.SetActive(false);
}
