/*
 * Assembles the opening scene in stages: backdrop and title, then the ad manager's root with its
 * overlays, then the full-screen, notification and play-services objects, and the welcome gift
 * page last. Build is an iterator that pauses twice, so whoever runs it can act between stages.
 * The ad manager's root and the three controller objects are marked to outlive the scene, while
 * the backdrop and gift canvases are not.
 */
using System.Numerics;
using BusDash.Engagement;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Kit;
using BusDash.Kit.Ui;

namespace BusDash.Framework;

/// <summary>
/// The scene the application opens first: the ad manager's kept object and the welcome gift page
/// over the city backdrop and the title. A window shows the backdrop and title alone while the rest
/// is built, so its first picture does not wait for every page of the framework.
/// </summary>
public static class FirstScene
{
    /// <summary>
    /// Build runs this as its first stage; calling it separately on the same scene adds a second
    /// Backdrop canvas.
    /// </summary>
    public static void BuildSplash(Scene scene)
    {
        GameObject backdrop = UiKit.Canvas(scene, "Backdrop", 0);
        CityBackdrop.Build(backdrop.Transform);
        UiKit.Text(backdrop.Transform, "Title", "BUS DASH", new Vector2(0, 200), new Vector2(1000, 140), 120, Color.White, shadow: true);
    }

    /// <summary>
    /// Calling this creates nothing until the result is enumerated, and it must be enumerated to
    /// the end: the controllers and the gift page come after the last yield.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        BuildSplash(scene);
        yield return 0.2f;
        BuildAdManager(scene);
        yield return 0.6f;
        FullScreenToggle.Ensure(scene);
        GameObject fullScreen = scene.CreateObject("FullScreenController");
        // FullScreenController may wait a second before it switches the mode and saves its flag,
        // so its object has to survive a scene change within that second.
        fullScreen.AddComponent<DontDestroyOnLoad>();
        fullScreen.AddComponent<FullScreenController>();
        GameObject push = scene.CreateObject("NotificationController");
        push.AddComponent<DontDestroyOnLoad>();
        NotificationController scheduler = push.AddComponent<NotificationController>();
        NotificationTexts.Fill(scheduler);
        scheduler.Banner = NotificationBanner.Build(scene);
        GameObject games = scene.CreateObject("PlayServicesController");
        games.AddComponent<DontDestroyOnLoad>();
        PlayServicesController controller = games.AddComponent<PlayServicesController>();
        // The even levels from 2 to 10, then each level from 11 to 15.
        controller.UnlockAchievementsInLvls = [2, 4, 6, 8, 10, 11, 12, 13, 14, 15];
        controller.Screen = ServiceScreen.Build(scene);
        controller.Dialog = SignInDialog.Build(scene);
        BuildWelcomeGiftPage(UiKit.Canvas(scene, "GiftCanvas", 50).Transform);
    }

    /// <summary>
    /// The pages hang under one root, so its single DontDestroyOnLoad carries them across scene
    /// loads together with the ad manager.
    /// </summary>
    private static void BuildAdManager(Scene scene)
    {
        GameObject root = UiKit.Canvas(scene, "AdManagerObject", 100);
        root.AddComponent<DontDestroyOnLoad>();
        AdManager ad = root.AddComponent<AdManager>();
        // Applied before the other components and pages are added, so whatever they read from the
        // ad manager while being built is what this call left there.
        AdSetup.Apply(ad);
        root.AddComponent<AdController>();
        root.AddComponent<CallbacksController>();
        root.AddComponent<WebViewController>();
        root.AddComponent<XMLReader>();
        MenuAdPage.Build(root.Transform);
        ad.Loading = BuildLoadingOverlay(root.Transform);
        EngagementPages.Build(root.Transform);
        AdvertPage.Build(root.Transform);
        AdDebugPage.Build(root.Transform);
        WebExitPage.Build(root.Transform);
        ExitPopUp.Build(root.Transform);
        Toast.Build(root.Transform);
        root.Engine.WebViews.Screens = new WebViewScreens(root.Engine);
    }

    /// <summary>
    /// Returned switched off, for the ad manager to hold as Loading; left active, it would cover
    /// the first scene.
    /// </summary>
    private static GameObject BuildLoadingOverlay(Transform parent)
    {
        GameObject overlay = UiKit.Group(parent, "Loading");
        // The cover takes the pointer so that presses do not reach the pages beneath, and at alpha
        // 235 of 255 it lets them show through only faintly.
        UiKit.Box(overlay.Transform, "Cover", Vector2.Zero, UiKit.FullScreen, new Color(18, 40, 78, 235), catchesPointer: true);
        LoadingBar bar = overlay.AddComponent<LoadingBar>();
        bar.Caption = UiKit.Text(overlay.Transform, "LoadingText", "LOADING", new Vector2(0, 40), new Vector2(600, 80), 54, Color.White, shadow: true);
        Image track = UiKit.Box(overlay.Transform, "Track", new Vector2(0, -50), new Vector2(520, 34), new Color(255, 255, 255, 60), 17);
        // The fill repeats the track's 520 by 34 size and radius of 17, so a change to one has to
        // be made in both.
        bar.Bar = UiKit.Box(track.Transform, "Fill", Vector2.Zero, new Vector2(520, 34), Palette.Coin, 17);
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>
    /// The component is added before the card's contents because the claim and close buttons are
    /// bound to its methods, and the parts it works with later are handed to its fields as they are
    /// made.
    /// </summary>
    private static void BuildWelcomeGiftPage(Transform canvas)
    {
        GameObject pageObject = UiKit.Group(canvas, "WelcomeGiftPage");
        WelcomeGiftPage page = pageObject.AddComponent<WelcomeGiftPage>();
        UiKit.Dim(pageObject.Transform);
        Image card = UiKit.Card(pageObject.Transform, "PopUp", Vector2.Zero, new Vector2(640, 480));
        page.PopUp = card.GameObject;
        Transform c = card.Transform;

        // The card's top edge is at 240, half its height, so this ribbon, centred at 230 and 92
        // high, runs from 184 to 276 and straddles the edge.
        Image ribbon = UiKit.Box(c, "Ribbon", new Vector2(0, 230), new Vector2(520, 92), Palette.Primary, 26);
        ribbon.OutlineColor = Palette.Ink;
        ribbon.OutlineWidth = 4;
        UiKit.Text(ribbon.Transform, "Title", "WELCOME GIFT!", new Vector2(0, 2), new Vector2(520, 92), 46, Color.White, shadow: true);

        Image box = UiKit.Box(c, "GiftBox", new Vector2(-150, 40), new Vector2(150, 120), Palette.Danger, 12);
        // Positions are relative to the box, whose top is at 60. The lid spans 46 to 82,
        // overlapping the box by 14, and is 13 wider on each side; the upright band spans -70 to
        // 90, so it shows beyond both.
        UiKit.Box(box.Transform, "Lid", new Vector2(0, 64), new Vector2(176, 36), Color.Hex("#C7363B"), 10);
        UiKit.Box(box.Transform, "RibbonV", new Vector2(0, 10), new Vector2(26, 160), Palette.Coin);
        UiKit.Box(box.Transform, "RibbonH", new Vector2(0, 0), new Vector2(150, 22), Palette.Coin);

        UiKit.Coin(c, "CoinIcon", new Vector2(40, 62), 64);
        // The figure is read from AdSetup, so the label follows a change of the reward there.
        UiKit.Text(c, "Amount", "+" + AdSetup.WelcomeGiftReward, new Vector2(190, 62), new Vector2(200, 70), 54, Palette.CoinEdge, TextAlign.Left);
        page.Desc = UiKit.Text(c, "Desc", "Thanks for joining BusDash!\nHere are coins to start your garage.", new Vector2(0, -70), new Vector2(580, 90), 26);

        page.ClaimBtn = UiKit.Button(c, "ClaimBtn", "CLAIM", new Vector2(0, -175), new Vector2(300, 88), Palette.Confirm, page.claimBtnClick, 42).GameObject;
        UiKit.CloseButton(c, "CloseBtn", new Vector2(300, 220), page.Close);
    }
}
