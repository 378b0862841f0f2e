using BusDash.Engagement;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Net;
using BusDash.Framework;
using BusDash.Frontend;
using BusDash.Frontend.Pages;
using BusDash.Kit;
using BusDash.Kit.Sound;
using BusDash.Race;
using BusDash.Race.Levels;
using BusDash.State;

namespace BusDash;

/// <summary>The game as a host sees it: its scenes, its command line and its run-wide state.</summary>
public sealed class BusDashGame : IGame
{
    public const string PackageId = "com.busdash.citybus";

    public string Title => "BusDash";

    public BusDashGame() => RunState.DiscoverInBackground();

    /// <summary>Start straight in a race of this level, skipping the start-up road and the menu.</summary>
    public int? Race { get; set; }

    /// <summary>The bus (garage index from 0) of a race started with <see cref="Race"/>.</summary>
    public int? Bus { get; set; }

    /// <summary>A race started with <see cref="Race"/> is run against the rival bus.</summary>
    public bool Multiplayer { get; set; }

    /// <summary>The computer drives the player's bus in every race (for demonstrations and testers).</summary>
    public bool Autopilot { get; set; }

    /// <summary>Seconds until a test notification falls due, posted at start (for testers); null for none.</summary>
    public int? TestNotification { get; set; }

    /// <summary>The mediation debugger opens at start in a window; a headless run prints it when it ends instead, so it covers none of the pages a script clicks.</summary>
    public bool AdDebug { get; set; }

    public IReadOnlyList<GameOption> Options =>
    [
        GameOption.WholeNumber("--race", "LEVEL", $"start straight in a race of level LEVEL (1-{LevelLoader.LevelCount})", 1, LevelLoader.LevelCount, level => Race = level),
        GameOption.WholeNumber("--bus", "N", $"with --race: drive bus N of the garage (0-{UpgradePage.BusCount - 1}; default 0)", 0, UpgradePage.BusCount - 1, bus => Bus = bus),
        GameOption.Switch("--multiplayer", "with --race: race against the rival bus", () => Multiplayer = true),
        GameOption.Switch("--autopilot", "the computer drives the player's bus in every race", () => Autopilot = true),
        GameOption.WholeNumber("--test-notification", "SECONDS", "post a test notification due in SECONDS; shown in the window (and on the desktop)", 0, 86_400, seconds => TestNotification = seconds),
        GameOption.Switch("--ad-debug", "open the mediation debugger (F9 in the window); headless: print it at the end", () => AdDebug = true),
    ];

    public IReadOnlyList<GameCommand> Commands =>
    [
        new(ConfigCheck.Command, ConfigCheck.Arguments, "check a configuration document as the game will read it",
            (args, output, errors, _) => ConfigCheck.Run(args, PackageId, output, errors)),
        new(NotificationsCommand.Command, NotificationsCommand.Arguments, "list the notifications scheduled for this installation and when each is due",
            (args, output, errors, program) => NotificationsCommand.Run(this, args, output, errors, program)),
    ];

    public string? CheckOptions() => Race is null && (Bus is not null || Multiplayer) ? "--bus and --multiplayer need --race." : null;

    /// <summary>A multiplayer race draws its level as the game does; the level given with it is said not to be the one played.</summary>
    public string? OptionsNote() => Race is int level && Multiplayer
        ? $"--race {level} --multiplayer: a multiplayer race draws its level at random from 1 to {IngameManager.MultiplayerLevels}; level {level} is not the one played."
        : null;

    public DeploymentSettings DefaultDeployment { get; } = new() { PackageId = PackageId };

    public HostedContent? EmbeddedConfigContent() => ConfigHostContent.Build();

    public string? EndOfRunReport(GameEngine engine) => AdDebug ? AdDebugReport.Describe(engine) : null;

    public int FirstScene => Race is null ? GameScenes.FirstIndex : GameScenes.GameIndex;

    public void Launch(GameEngine engine)
    {
        RunState.Reset();
        GameRun.Engine = engine;
        SavedRanges.Repair(engine.Settings, engine.Log);
        StaticVAriables.StartFromSaved(engine.Settings);
        SavedVolumes.Apply(engine.Settings, engine.Audio);
        SavedWindow.Apply(engine.Settings, engine.Window, engine.Log);
        engine.Bindings.CopyFrom(SavedBindings.Load(engine.Settings, engine.Log));
        global::BusDash.Race.Autopilot.IsOn = Autopilot;
        AdDebugPage.OpenAtStart = AdDebug && engine.Window.IsShown;
        NotificationController.TestNotificationIn = TestNotification;
        SoundClips.SynthesiseInBackground();
        LevelLoader.WarmUpInBackground();
        if (Race is int race)
        {
            SceneHandover.CurrentLevel = race;
            SceneHandover.CurrentBusNo = Bus ?? 0;
            SceneHandover.isSinglePlayer = !Multiplayer;
        }
        engine.Scenes.Register(GameScenes.FirstIndex, GameScenes.First, global::BusDash.FirstScene.Build, global::BusDash.FirstScene.BuildSplash);
        engine.Scenes.Register(GameScenes.MenuIndex, GameScenes.Menu, MenuScene.Build);
        engine.Scenes.Register(GameScenes.GameIndex, GameScenes.Game, GameScene.Build, RaceLoadingPage.Build);
    }
}
