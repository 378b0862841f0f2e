using BusDash.Engagement;
using BusDash.Framework;
using BusDash.Frontend;
using BusDash.Platform;
using BusDash.State;

namespace BusDash;

/// <summary>The game as a host sees it: its scenes and its run-wide state.</summary>
public sealed class BusDashGame : IGame
{
    /// <summary>The race scene's name, loaded again for every race.</summary>
    public const string GameSceneName = "Theme_1";

    public const string PackageId = "com.busdash.citybus";

    public string Title => "BusDash";

    public DeploymentSettings DefaultDeployment { get; } = new() { PackageId = PackageId };

    public HostedContent? EmbeddedConfigContent() => ConfigHostContent.Build();

    public int FirstScene => Framework.FirstScene.BuildIndex;

    public void Launch(GameEngine engine)
    {
        GameRun.Engine = engine;
        ResetRunState();
        engine.Scenes.Register(Framework.FirstScene.BuildIndex, Framework.FirstScene.Name, Framework.FirstScene.Build);
        engine.Scenes.Register(MenuScene.BuildIndex, MenuScene.Name, MenuScene.Build);
    }

    /// <summary>Every run-wide static starts from its launch value.</summary>
    private static void ResetRunState()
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
    }
}
