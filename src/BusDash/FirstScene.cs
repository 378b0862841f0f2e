using System.Numerics;
using BusDash.Engagement;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Kit;
using BusDash.Kit.Ui;

namespace BusDash;

/// <summary>
/// The scene the application opens first: the ad manager's kept object and the welcome gift page
/// over the city backdrop and the title. A window shows the backdrop and title alone while the rest
/// is built, so its first picture does not wait for every page of the framework. Each kept object
/// gets its <see cref="DontDestroyOnLoad"/> first: woken first, it moves the object to the kept scene,
/// where the components after it then offer themselves to the framework for the whole run.
/// </summary>
public static class FirstScene
{
    public static void BuildSplash(Scene scene)
    {
        GameObject backdrop = UiKit.Canvas(scene, "Backdrop", 0);
        CityBackdrop.Build(backdrop.Transform);
        UiKit.Text(backdrop.Transform, "Title", "BUS DASH", new Vector2(0, 200), new Vector2(1000, 140), 120, Color.White, shadow: true);
    }

    public static IEnumerable<float> Build(Scene scene)
    {
        BuildSplash(scene);
        yield return 0.2f;
        BuildAdManager(scene);
        yield return 0.6f;
        FullScreenToggle.Ensure(scene);
        GameObject fullScreen = scene.CreateObject("FullScreenController");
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
        controller.UnlockAchievementsInLvls = [2, 4, 6, 8, 10, 11, 12, 13, 14, 15];
        controller.Screen = ServiceScreen.Build(scene);
        controller.Dialog = SignInDialog.Build(scene);
        WelcomeGiftPage.Build(UiKit.Canvas(scene, "GiftCanvas", 50).Transform);
    }

    private static void BuildAdManager(Scene scene)
    {
        GameObject root = UiKit.Canvas(scene, "AdManagerObject", 100);
        root.AddComponent<DontDestroyOnLoad>();
        AdManager ad = root.AddComponent<AdManager>();
        AdSetup.Apply(ad);
        root.AddComponent<AdController>();
        root.AddComponent<CallbacksController>();
        root.AddComponent<WebViewController>();
        root.AddComponent<XMLReader>();
        MenuAdPage.Build(root.Transform);
        ad.Loading = LoadingBar.Build(root.Transform);
        EngagementPages.Build(root.Transform);
        // Kept, for a reward paid before the menu (a notification opened on the way there): it stays
        // over the menu until closed. The menu and the race have their own; adverts show over it.
        CoinsAddedPopUp.Build(root.Transform);
        AdvertPage.Build(root.Transform);
        AdDebugPage.Build(root.Transform);
        WebExitPage.Build(root.Transform);
        ExitPopUp.Build(root.Transform);
        Toast.Build(root.Transform);
        root.Engine.WebViews.Screens = new WebViewScreens(root.Engine);
    }
}
