using System.Globalization;
using System.Numerics;
using BusDash.Frontend;
using BusDash.Frontend.Sound;
using BusDash.Platform;

namespace BusDash.Race;

/// <summary>The race scene. Until the track is built it shows the race that was chosen and leads back to the menu.</summary>
public static class GameScene
{
    public const string Name = "Theme_1";
    public const int BuildIndex = 2;

    public static void Build(Scene scene)
    {
        SoundManager sound = SceneSound.Build(scene);
        Transform canvas = UiKit.Canvas(scene, "GameCanvas", 0).Transform;
        CityBackdrop.Build(canvas);
        Image card = UiKit.Card(canvas, "RacePanel", new Vector2(0, 40), new Vector2(760, 400));
        string mode = Menu.isSinglePlayer ? "SINGLE PLAYER" : "STAKE RACE  " + SelectMultiLevel.BetAmount.ToString(CultureInfo.InvariantCulture);
        UiKit.Text(card.Transform, "RaceTitle", "LEVEL  " + LevelSelectionPage.CurrentLevel.ToString(CultureInfo.InvariantCulture), new Vector2(0, 130), new Vector2(700, 80), 60, Palette.Primary);
        UiKit.Text(card.Transform, "RaceMode", mode, new Vector2(0, 60), new Vector2(700, 50), 34);
        UiKit.Text(card.Transform, "RaceBus", BusModels.Designs[Math.Clamp(UpgradePage.CurrentBusNo, 0, BusModels.Designs.Count - 1)].Name.ToUpperInvariant(), new Vector2(0, 10), new Vector2(700, 50), 34);
        UiKit.Text(card.Transform, "RaceNote", "The city streets are still being paved.", new Vector2(0, -50), new Vector2(700, 50), 28);
        UiKit.Button(card.Transform, "BackToMenuBtn", "BACK TO MENU", new Vector2(-190, -140), new Vector2(340, 84), Palette.Confirm, () => scene.Engine.Scenes.LoadScene(MenuScene.Name), 34)
            .AddListener(sound.ButtonSound);
        AudioManager? audio = null;
        Button toggle = UiKit.Button(card.Transform, "SoundToggleBtn", "", new Vector2(190, -140), new Vector2(300, 84), Palette.Primary, () => audio?.SoundClick(), 34);
        audio = toggle.GameObject.AddComponent<AudioManager>();
        audio.mImg_source = toggle.GameObject.GetComponent<Image>();
        audio.mText_sound = UiKit.Text(toggle.Transform, "SoundToggleText", "", new Vector2(0, 2), new Vector2(300, 84), 34, Color.White, shadow: true);
        toggle.AddListener(sound.ButtonSound);
    }
}
