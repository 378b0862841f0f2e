using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Render;
using BusDash.Engine.UI;
using BusDash.Engine.Vehicles;
using BusDash.Kit;
using BusDash.Kit.Sound;
using BusDash.Kit.Ui;
using BusDash.Race.Levels;
using BusDash.Race.Traffic;

namespace BusDash.Race;

/// <summary>
/// The race scene, loaded again for every race: the race manager with its bus, rival and level
/// sources, the sky, the chase camera, the HUD over the 3D view and the in-game pages, and the race's
/// rules on the scene's services for the buses, the camera and the controls (<see cref="RaceRules"/>).
/// A level file that cannot be used is shown on screen and the race does not start. In a window it is
/// built in steps behind <see cref="RaceLoadingPage"/>; the level itself is built when the race manager wakes.
/// </summary>
public static partial class GameScene
{
    public const string PlayerName = "PlayerBus";
    private static readonly int[] RivalBuses = [5, 7, 9];

    public static IEnumerable<float> Build(Scene scene)
    {
        // In a window the loading page keeps moving while the clips are still being made on their worker thread.
        while (scene.Engine.Scenes.BuildsOverFrames && !SoundClips.AllMade)
            yield return 0.1f;
        SoundManager sound = SceneSound.Build(scene);
        FullScreenToggle.Ensure(scene);
        yield return 0.2f;
        Sky sky = scene.CreateObject("Sky").AddComponent<Sky>();
        Transform hud = UiKit.Canvas(scene, "HudCanvas", 10).Transform;
        hud.GameObject.GetComponent<Canvas>()!.Navigable = false;
        UIManager ui = hud.GameObject.AddComponent<UIManager>();
        hud.GameObject.AddComponent<PauseOnFocusLoss>().Hud = ui;
        GameObject managerObject = scene.CreateObject("IngameManager");
        IngameManager race = managerObject.AddComponent<IngameManager>();
        managerObject.AddComponent<Autopilot>();
        race.SceneSky = sky;
        race.SkyBox = [.. Enumerable.Range(0, RaceSkies.Names.Length).Select(i => (Action<Sky>)(s => RaceSkies.Apply(s, i)))];
        race.AllLevels = [.. Enumerable.Range(1, LevelLoader.LevelCount).Select(n => (Func<Scene, GameObject?>)(s => BuildLevel(s, n, sound)))];
        race.ALLBUSES = [.. Enumerable.Range(0, BusModels.Designs.Count).Select(i => Template(scene, i, PlayerName, "Player"))];
        yield return 0.45f;
        race.ALLAIBUSES = [.. RivalBuses.Select(i => Rival(scene, i))];
        race.AllAiTraffic = TrafficCars.BuildAll(scene);
        yield return 0.65f;

        GameObject camera = scene.CreateObject("Main Camera");
        camera.AddComponent<Camera>().FieldOfView = 55f;
        camera.AddComponent<FollowCamera>();
        RaceRules.Register(scene, race, ui);

        BuildHud(hud, ui, race, sound);
        BuildResetOffer(scene, ui, sound);
        BuildPages(scene, ui, sound);
        yield return 0.85f;
        int chosen = SceneHandover.CurrentLevel;
        if (SceneHandover.isSinglePlayer && (chosen < 1 || chosen > LevelLoader.LevelCount))
            BuildLevel(scene, chosen, sound);
        RaceSkies.Apply(sky, RaceSkies.IndexFor(Math.Clamp(SceneHandover.CurrentLevel, 1, LevelLoader.LevelCount)));
    }

    private static GameObject? BuildLevel(Scene scene, int number, SoundManager sound)
    {
        try
        {
            Level level = LevelLoader.Load(number);
            GameObject built = LevelBuilder.Build(scene, level);
            foreach (GameObject zone in new[] { "Finish", "Booster", "FailCube", "AI_CAR_TRIGGER" }.SelectMany(scene.Engine.FindAllWithTag))
                zone.AddComponent<CheckTrigger>();
            if (scene.Engine.Find("LevelName")?.GetComponent<Label>() is Label title)
                title.Text = $"LEVEL {number} - {level.File.Name.ToUpperInvariant()}";
            return built;
        }
        catch (LevelFormatException e)
        {
            scene.Engine.Log.Error("Level not loaded: " + e.Message);
            BuildRefusal(scene, sound, e.Message);
            return null;
        }
    }

    /// <summary>A hidden, drivable bus that the race copies for the player.</summary>
    private static Transform Template(Scene scene, int bus, string name, string tag)
    {
        GameObject template = BusFactory.Build(scene, bus, name, tag, Vector3.Zero, 0);
        CheckTrigger trigger = template.AddComponent<CheckTrigger>();
        GameObject glow = ShieldGlow(template, BusModels.Designs[Math.Clamp(bus, 0, BusModels.Designs.Count - 1)].Length);
        trigger.ShieldEffect = glow;
        template.SetActive(false);
        return template.Transform;
    }

    private static Transform Rival(Scene scene, int bus)
    {
        GameObject rival = BusFactory.Build(scene, bus, "RivalBus", "AI", Vector3.Zero, 0);
        // Left of the centre line, on the side it starts on; the player's bus starts on the right.
        rival.AddComponent<AIDriver>().LaneOffset = -1.5f;
        rival.AddComponent<SpeedController>().IsMultiplayerAi = true;
        rival.AddComponent<TrackFinder>();
        rival.SetActive(false);
        return rival.Transform;
    }

    private static GameObject ShieldGlow(GameObject bus, float length)
    {
        GameObject glow = bus.Scene.CreateObject("ShieldEffect", bus.Transform);
        glow.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
        glow.Transform.LocalScale = new Vector3(3.6f, 4.6f, length + 3);
        MeshRenderer mesh = glow.AddComponent<MeshRenderer>();
        (mesh.Shape, mesh.Color) = (MeshShape.Sphere, new Color(80, 220, 255, 90));
        glow.SetActive(false);
        return glow;
    }

    /// <summary>Gives an AI driver the level's track once the level exists.</summary>
    private sealed class TrackFinder : Component
    {
        protected override void OnEnable()
        {
            if (GameObject.GetComponent<AIDriver>() is AIDriver { waypointsContainer: null } driver)
                driver.waypointsContainer = Engine.Find("Waypoints_TRACK")?.GetComponent<WaypointContainer>();
        }
    }

    private static void BuildRefusal(Scene scene, SoundManager sound, string reason)
    {
        Transform canvas = UiKit.Canvas(scene, "ErrorCanvas", 60).Transform;
        CityBackdrop.Build(canvas);
        Image card = UiKit.Card(canvas, "LevelErrorPanel", new Vector2(0, 40), new Vector2(900, 380));
        UiKit.Text(card.Transform, "LevelErrorTitle", "THIS RACE CANNOT START", new Vector2(0, 130), new Vector2(840, 70), 48, Palette.Danger);
        UiKit.Text(card.Transform, "LevelErrorText", reason, new Vector2(0, 20), new Vector2(840, 120), 24);
        UiKit.Button(card.Transform, "BackToMenuBtn", "BACK TO MENU", new Vector2(0, -120), new Vector2(360, 84), Palette.Confirm, () => scene.Engine.Scenes.LoadScene(GameScenes.Menu), 34)
            .AddListener(sound.ButtonSound);
    }
}
