/*
 * Offers the starting coins once and then lets the start-up go on. Build assembles the page, Awake
 * publishes it as IWelcomeGift and hides it, and Open slides it in. The claim button and the cross
 * both end in Close, which marks the gift as got, hides the page and has the ad manager load the
 * first scene; only the claim pays coins.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Kit.Ui;
using BusDash.State;
using static BusDash.Framework.AdManager;

namespace BusDash.Engagement;

/// <summary>The one-time gift of the first launch; leaving it marks the gift as got and continues the start-up road.</summary>
public sealed class WelcomeGiftPage : Component, IWelcomeGift
{
    [ThreadStatic]
    public static WelcomeGiftPage? instance;

    public GameObject? PopUp;
    public GameObject? ClaimBtn;
    public Label? Desc;

    public bool IsShown => GameObject.ActiveInHierarchy;

    /// <summary>Builds the page on <paramref name="canvas"/>; it hides itself as it wakes, until the start-up road opens it.</summary>
    public static void Build(Transform canvas)
    {
        GameObject pageObject = UiKit.Group(canvas, "WelcomeGiftPage");
        WelcomeGiftPage page = pageObject.AddComponent<WelcomeGiftPage>();
        UiKit.Dim(pageObject.Transform);
        Image card = UiKit.Card(pageObject.Transform, "PopUp", Vector2.Zero, new Vector2(640, 480));
        page.PopUp = card.GameObject;
        Transform c = card.Transform;

        Image ribbon = UiKit.Box(c, "Ribbon", new Vector2(0, 230), new Vector2(520, 92), Palette.Primary, 26);
        ribbon.OutlineColor = Palette.Ink;
        ribbon.OutlineWidth = 4;
        UiKit.Text(ribbon.Transform, "Title", "WELCOME GIFT!", new Vector2(0, 2), new Vector2(520, 92), 46, Color.White, shadow: true);

        Image box = UiKit.Box(c, "GiftBox", new Vector2(-150, 40), new Vector2(150, 120), Palette.Danger, 12);
        UiKit.Box(box.Transform, "Lid", new Vector2(0, 64), new Vector2(176, 36), Color.Hex("#C7363B"), 10);
        UiKit.Box(box.Transform, "RibbonV", new Vector2(0, 10), new Vector2(26, 160), Palette.Coin);
        UiKit.Box(box.Transform, "RibbonH", new Vector2(0, 0), new Vector2(150, 22), Palette.Coin);

        UiKit.Coin(c, "CoinIcon", new Vector2(40, 62), 64);
        // The figure drawn comes from AdSetup, while claimBtnClick pays the ad manager's
        // WelcomeGiftReward; a change to one must be matched in the other.
        UiKit.Text(c, "Amount", "+" + AdSetup.WelcomeGiftReward, new Vector2(190, 62), new Vector2(200, 70), 54, Palette.CoinEdge, TextAlign.Left);
        page.Desc = UiKit.Text(c, "Desc", "Thanks for joining BusDash!\nHere are coins to start your garage.", new Vector2(0, -70), new Vector2(580, 90), 26);

        page.ClaimBtn = UiKit.Button(c, "ClaimBtn", "CLAIM", new Vector2(0, -175), new Vector2(300, 88), Palette.Confirm, page.claimBtnClick, 42).GameObject;
        UiKit.CloseButton(c, "CloseBtn", new Vector2(300, 220), page.Close);
    }

    protected override void Awake()
    {
        instance = this;
        Services.Register<IWelcomeGift>(this);
        GameObject.SetActive(false);
    }

    public void Open()
    {
        GameObject.SetActive(true);
        PopUpEntry.SlideIn(Engine, PopUp);
    }

    /// <summary>The gift is marked as got before its coins are paid, so they are paid at most once.</summary>
    public void claimBtnClick()
    {
        MarkGot();
        CallbacksController.instance?.AddCoins(AdManager.instance?.WelcomeGiftReward ?? 0, (int)RewardDescType.WelcomeGift, (int)RewardType.WelcomeGift);
        // The payment above does not look at the saved mark, so the button is disabled to keep a
        // further press from paying again.
        if (ClaimBtn?.GetComponent<Button>() is Button claim)
            claim.Interactable = false;
        Close();
    }

    public void Close()
    {
        // Leaving by the cross uses up the gift too, so the mark is set here as well; after a
        // claim this second call finds the key and writes nothing.
        MarkGot();
        GameObject.SetActive(false);
        // The start-up continues from here, so a new way out of the page must also go through
        // Close, or the first scene is not loaded.
        AdManager.instance?.LoadFirstScene();
    }

    private static void MarkGot()
    {
        // Only the presence of the key is tested, so a value already saved under it is left as it
        // is.
        if (!GameRun.Prefs.HasKey(SavedKeys.IsGotWelcomeGift))
            GameRun.Prefs.SetString(SavedKeys.IsGotWelcomeGift, SavedKeys.True);
    }
}
