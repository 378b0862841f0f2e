using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Kit.Ui;
using static BusDash.Framework.AdManager;

namespace BusDash.Engagement;

/// <summary>The one-time gift of the very first launch; closing it continues the start-up road.</summary>
public sealed class WelcomeGiftPage : Component
{
    [ThreadStatic]
    public static WelcomeGiftPage? instance;

    public GameObject? PopUp;
    public GameObject? ClaimBtn;
    public Label? Desc;

    protected override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }

    public void Open()
    {
        GameObject.SetActive(true);
        PopUpEntry.SlideIn(Engine, PopUp);
    }

    public void claimBtnClick()
    {
        CallbacksController.instance?.AddCoins(AdManager.instance?.WelcomeGiftReward ?? 0, (int)RewardDescType.WelcomeGift, (int)RewardType.WelcomeGift);
        if (ClaimBtn?.GetComponent<Button>() is Button claim)
            claim.Interactable = false;
        Close();
    }

    public void Close()
    {
        GameObject.SetActive(false);
        AdManager.instance?.LoadFirstScene();
    }
}
