using System.Globalization;
using System.Numerics;
using BusDash.Frontend;
using BusDash.Frontend.Sound;
using BusDash.Platform;

namespace BusDash.Race;

/// <summary>
/// The race scene: the level environment of the chosen level under its sky, the chosen bus at the
/// start, the chase camera and the driving controls. A level file that cannot be used is reported
/// on screen and in the log, and the race does not start.
/// </summary>
public static class GameScene
{
    public const string Name = "Theme_1";
    public const int BuildIndex = 2;
    public const string PlayerName = "PlayerBus";

    public static void Build(Scene scene)
    {
        SoundManager sound = SceneSound.Build(scene);
        int number = LevelSelectionPage.CurrentLevel;
        Level level;
        try
        {
            level = LevelLoader.Load(number);
        }
        catch (LevelFormatException e)
        {
            scene.Engine.Log.Error("Level not loaded: " + e.Message);
            BuildRefusal(scene, sound, e.Message);
            return;
        }

        RaceSkies.Apply(scene.CreateObject("Sky").AddComponent<Sky>(), RaceSkies.IndexFor(number));
        LevelBuilder.Build(scene, level);
        GameObject start = scene.Engine.Find("Player_posi")!;
        GameObject player = BusFactory.Build(scene, UpgradePage.CurrentBusNo, PlayerName, "Player", start.Transform.Position, start.Transform.LocalEulerAngles.Y);
        VehicleController vehicle = player.GetComponent<VehicleController>()!;

        GameObject camera = scene.CreateObject("Main Camera");
        camera.AddComponent<Camera>().FieldOfView = 55f;
        camera.AddComponent<FollowCamera>();
        FollowCamera.FindTarget = () => scene.Engine.Find(PlayerName)?.Transform;

        Transform hud = UiKit.Canvas(scene, "HudCanvas", 10).Transform;
        DrivingControlsUi.Build(hud, vehicle, sound);
        BuildHud(scene, hud, level, vehicle, sound);
    }

    private static void BuildHud(Scene scene, Transform hud, Level level, VehicleController vehicle, SoundManager sound)
    {
        Image title = UiKit.Box(hud, "LevelBadge", new Vector2(220, -50), new Vector2(420, 64), new Color(20, 22, 34, 200), 32);
        title.GameObject.GetComponent<UiRect>()!.Anchor = new Vector2(-0.5f, 0.5f);
        UiKit.Text(title.Transform, "LevelName", $"LEVEL {level.Number.ToString(CultureInfo.InvariantCulture)} - {level.File.Name.ToUpperInvariant()}", new Vector2(0, 1), new Vector2(400, 64), 28, Color.White);

        Image gauge = UiKit.Circle(hud, "Speedometer", new Vector2(0, 80), 150, new Color(20, 22, 34, 210));
        gauge.GameObject.GetComponent<UiRect>()!.Anchor = new Vector2(0, -0.5f);
        Label speed = UiKit.Text(gauge.Transform, "SpeedText", "0", new Vector2(0, 12), new Vector2(150, 70), 56, Color.White);
        UiKit.Text(gauge.Transform, "SpeedUnit", "km/h", new Vector2(0, -36), new Vector2(150, 30), 22, Palette.Glass);
        SpeedReadout readout = gauge.GameObject.AddComponent<SpeedReadout>();
        (readout.Vehicle, readout.Text) = (vehicle, speed);

        Button back = UiKit.Button(hud, "BackToMenuBtn", "MENU", new Vector2(-100, -50), new Vector2(160, 64), Palette.Ink, () => scene.Engine.Scenes.LoadScene(MenuScene.Name), 28);
        back.GameObject.GetComponent<UiRect>()!.Anchor = new Vector2(0.5f, 0.5f);
        back.AddListener(sound.ButtonSound);
        AddSoundToggle(hud, sound);
    }

    private static void AddSoundToggle(Transform hud, SoundManager sound)
    {
        AudioManager? audio = null;
        Button toggle = UiKit.Button(hud, "SoundToggleBtn", "", new Vector2(-290, -50), new Vector2(200, 64), Palette.Primary, () => audio?.SoundClick(), 26);
        toggle.GameObject.GetComponent<UiRect>()!.Anchor = new Vector2(0.5f, 0.5f);
        audio = toggle.GameObject.AddComponent<AudioManager>();
        audio.mImg_source = toggle.GameObject.GetComponent<Image>();
        audio.mText_sound = UiKit.Text(toggle.Transform, "SoundToggleText", "", new Vector2(0, 2), new Vector2(200, 64), 26, Color.White, shadow: true);
        toggle.AddListener(sound.ButtonSound);
    }

    private static void BuildRefusal(Scene scene, SoundManager sound, string reason)
    {
        Transform canvas = UiKit.Canvas(scene, "GameCanvas", 0).Transform;
        CityBackdrop.Build(canvas);
        Image card = UiKit.Card(canvas, "LevelErrorPanel", new Vector2(0, 40), new Vector2(900, 380));
        UiKit.Text(card.Transform, "LevelErrorTitle", "THIS RACE CANNOT START", new Vector2(0, 130), new Vector2(840, 70), 48, Palette.Danger);
        UiKit.Text(card.Transform, "LevelErrorText", reason, new Vector2(0, 20), new Vector2(840, 120), 24);
        UiKit.Button(card.Transform, "BackToMenuBtn", "BACK TO MENU", new Vector2(0, -120), new Vector2(360, 84), Palette.Confirm, () => scene.Engine.Scenes.LoadScene(MenuScene.Name), 34)
            .AddListener(sound.ButtonSound);
    }
}
