using BusDash.Engagement;
using BusDash.Framework;
using BusDash.Frontend;
using BusDash.Kit;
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

    public int FirstScene(LaunchOptions options) => options.Race is null ? GameScenes.FirstIndex : GameScenes.GameIndex;

    public void Launch(GameEngine engine, LaunchOptions options)
    {
        RunState.Reset();
        GameRun.Engine = engine;
        Autopilot.IsOn = options.Autopilot;
        if (options.Race is int race)
        {
            SceneHandover.CurrentLevel = race;
            SceneHandover.CurrentBusNo = Math.Clamp(options.Bus ?? 0, 0, UpgradePage.BusCount - 1);
            SceneHandover.isSinglePlayer = !options.Multiplayer;
        }
        engine.Scenes.Register(GameScenes.FirstIndex, GameScenes.First, Framework.FirstScene.Build);
        engine.Scenes.Register(GameScenes.MenuIndex, GameScenes.Menu, MenuScene.Build);
        engine.Scenes.Register(GameScenes.GameIndex, GameScenes.Game, GameScene.Build);
    }
}
