using System.Numerics;
using BusDash.Framework;
using BusDash.Platform;
using static BusDash.Framework.AdManager;

namespace BusDash.Engagement;

/// <summary>The one-time gift of the very first launch; closing it continues the start-up road.</summary>
public sealed class WelcomeGiftPage : Component
{
    public const float SlideSeconds = 0.4f;
    public const float SlideFrom = 1000f;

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
        if (PopUp is null)
            return;
        Engine.Tweens.Cancel(PopUp);
        PopUp.Transform.LocalPosition = new Vector3(0, SlideFrom, 0);
        Engine.Tweens.MoveLocal(PopUp, Vector3.Zero, SlideSeconds).SetEase(Ease.Spring);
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
