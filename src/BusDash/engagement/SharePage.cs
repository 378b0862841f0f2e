using System.Numerics;
using BusDash.Framework;
using BusDash.Platform;
using BusDash.State;
using static BusDash.Framework.AdManager;

namespace BusDash.Engagement;

/// <summary>The share pop-up; its close button grows in only after a while.</summary>
public sealed class SharePage : Component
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
        GameObject.SetActive(false);
    }

    public void Open()
    {
        GameObject.SetActive(true);
        if (Desc is not null && AdManager.instance is { ShareDesc: { Length: > 0 } desc })
            Desc.Text = desc;
        PopUpEntry.SlideIn(Engine, PopUp);
        if (CloseBtn is not GameObject close)
            return;
        Engine.Tweens.Cancel(close);
        Vector3 scale = close.Transform.LocalScale;
        Vector3 full = new(1, 1, scale.Z);
        close.Transform.LocalScale = new Vector3(0, 0, scale.Z);
        Engine.Tweens.Scale(close, full, CloseGrowSeconds).SetDelay(CloseDelay).SetEase(Ease.Spring);
    }

    public void ShareClick()
    {
        GameRun.Prefs.SetString(SavedKeys.IsFBShared, SavedKeys.True);
        if (AdManager.instance is AdManager ad)
        {
            ad.FacebookShare(0);
            if (ad.ShareCoins > 0)
                ad.StartCoroutine(ad.AddCoinsWithDelay(CoinsDelay, ad.ShareCoins, RewardDescType.Sharing));
        }
        Close();
    }

    public void Close() => GameObject.SetActive(false);
}
