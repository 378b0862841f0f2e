using BusDash.Engagement;
using BusDash.Framework;
using BusDash.Frontend;
using BusDash.Platform;
using BusDash.Race;
using BusDash.State;

namespace BusDash;

/// <summary>The game as a host sees it: its scenes and its run-wide state.</summary>
public sealed class BusDashGame : IGame
{
    public const string PackageId = "com.busdash.citybus";

    public string Title => "BusDash";

    public DeploymentSettings DefaultDeployment { get; } = new() { PackageId = PackageId };

    public HostedContent? EmbeddedConfigContent() => ConfigHostContent.Build();

    public int FirstScene(LaunchOptions options) => options.Race is null ? Framework.FirstScene.BuildIndex : GameScene.BuildIndex;

    public void Launch(GameEngine engine, LaunchOptions options)
    {
        GameRun.Engine = engine;
        ResetRunState();
        Frontend.Sound.SoundClips.SynthesiseInBackground();
        LevelLoader.WarmUpInBackground();
        Autopilot.IsOn = options.Autopilot;
        if (options.Race is int race)
        {
            LevelSelectionPage.CurrentLevel = race;
            UpgradePage.CurrentBusNo = Math.Clamp(options.Bus ?? 0, 0, UpgradePage.BusCount - 1);
            Menu.isSinglePlayer = !options.Multiplayer;
        }
        engine.Scenes.Register(Framework.FirstScene.BuildIndex, Framework.FirstScene.Name, Framework.FirstScene.Build);
        engine.Scenes.Register(MenuScene.BuildIndex, MenuScene.Name, MenuScene.Build);
        engine.Scenes.Register(GameScene.BuildIndex, GameScene.Name, GameScene.Build, RaceLoadingPage.Build);
    }

    /// <summary>Every run-wide static starts from its launch value.</summary>
    internal static void ResetRunState()
    {
        StaticVAriables.ResetForLaunch();
        AdManager.instance = null;
        CallbacksController.instance = null;
        Toast.instance = null;
        MenuAdPage.instance = null;
        WelcomeGiftPage.instance = null;
        NotificationController.instance = null;
        WebViewController.instance = null;
        LCMoreGames.instance = null;
        Menu.ResetForLaunch();
        LevelSelectionPage.ResetForLaunch();
        SelectMultiLevel.ResetForLaunch();
        UpgradePage.ResetForLaunch();
        MultiPlayerPage.ResetForLaunch();
        StorePage.ResetForLaunch();
        (SelectProfile.obj, SelectProfile.SelectPicNum) = (null, 0);
        LevelCompletePage.ResetForLaunch();
        LevelFailPage.ResetForLaunch();
        UIManager.ResetForLaunch();
        IngameManager.ResetForLaunch();
        (PausePage.Obj, ResumePage.Obj, IngamQuitPage.Obj) = (null, null, null);
        (MenuManager.Obj, SettingPage.Obj, UpdateCoins.Obj, LoadingPage.Obj) = (null, null, null, null);
        (SoundManager.staticscript_soundMgr, AudioManager.staticscript_audio) = (null, null);
    }
}
