/*
 * Builds the race HUD on the canvas it is given and hands the live pieces to the race manager and
 * the UI manager, which hold them in fields. BuildHud places the permanent panels itself, then
 * calls one helper each for the driving controls, sound toggle, shield offer, help, countdown and
 * route map. Corner pins a panel to an edge or corner, and the panel's position then counts from
 * there. Apart from the countdown's number, which a small component here updates, this code only
 * creates and wires.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Kit.Motion;
using BusDash.Kit.Sound;
using BusDash.Kit.Ui;

namespace BusDash.Race;

public static partial class GameScene
{
    /// <summary>The HUD on its canvas; the canvas is made before the race manager so the HUD's first-frame reset runs first and the shield offer's pause holds.</summary>
    private static void BuildHud(Transform hud, UIManager ui, IngameManager race, SoundManager sound)
    {
        Image badge = Corner(UiKit.Box(hud, "LevelBadge", new Vector2(230, -46), new Vector2(440, 60), new Color(20, 22, 34, 200), 30), -0.5f, 0.5f);
        // BuildLevel finds this label by the name "LevelName" and writes the level's number and
        // name into it. Under another name the badge would stay blank, without an error.
        UiKit.Text(badge.Transform, "LevelName", "", new Vector2(0, 1), new Vector2(420, 60), 26, Color.White);
        // A multiplayer race is on a level drawn at random, not one of the player's levels: no level badge.
        badge.GameObject.AddComponent<HideObject>();

        Image damage = Corner(UiKit.Box(hud, "DamagePanel", new Vector2(170, -108), new Vector2(320, 40), new Color(20, 22, 34, 200), 20), -0.5f, 0.5f);
        UiKit.Text(damage.Transform, "DamageCaption", "BUS", new Vector2(-120, 1), new Vector2(70, 40), 22, Color.White);
        UiKit.Box(damage.Transform, "DamageTrack", new Vector2(30, 0), new Vector2(220, 18), new Color(255, 255, 255, 50), 9);
        // Same position and size as the track, so at full width the bar covers it exactly.
        race.DamageBar = UiKit.Box(damage.Transform, "DamageBar", new Vector2(30, 0), new Vector2(220, 18), Palette.Confirm, 9);

        Image timer = Corner(UiKit.Box(hud, "TimerPanel", new Vector2(0, -46), new Vector2(200, 64), new Color(20, 22, 34, 210), 32), 0, 0.5f);
        ui.GameplayTimer = UiKit.Text(timer.Transform, "GameplayTimer", "00:00", new Vector2(0, 1), new Vector2(200, 64), 40, Palette.Coin);

        // Pause and quit share the top right corner: they span 32 to 108 and 20 to 140 units from
        // the right edge. They overlap, so showing both at once would put one on top of the other.
        race.pauseBtn = Corner(UiKit.Button(hud, "PauseBtn", "II", new Vector2(-70, -46), new Vector2(76, 64), Palette.Ink, ui.ShowPausePage, 34), 0.5f, 0.5f).GameObject;
        race.BackBtn = Corner(UiKit.Button(hud, "BackBtn", "QUIT", new Vector2(-80, -46), new Vector2(120, 64), Palette.Danger, ui.ShowQuitPage, 28), 0.5f, 0.5f).GameObject;
        foreach (GameObject b in new[] { race.pauseBtn, race.BackBtn })
            b.GetComponent<Button>()!.AddListener(sound.ButtonSound);
        BuildSoundToggle(hud, sound);

        // In the top right corner, under the buttons, where it hides nothing of the bus; opaque, so nothing of the road shows through its digits.
        Image gauge = Corner(UiKit.Box(hud, "Speedometer", new Vector2(-105, -140), new Vector2(180, 100), new Color(20, 22, 34), 24), 0.5f, 0.5f);
        Label speed = UiKit.Text(gauge.Transform, "SpeedText", "0", new Vector2(0, 14), new Vector2(170, 62), 52, Color.White);
        UiKit.Text(gauge.Transform, "SpeedUnit", "km/h", new Vector2(0, -30), new Vector2(170, 28), 22, Palette.Glass);
        // The component is given its label here; the "km/h" unit is a separate label, so the
        // readout's text needs only the digits.
        gauge.GameObject.AddComponent<SpeedReadout>().Text = speed;

        // The race manager gets the outer group, which holds the key hint as well as the touch
        // controls, so switching it off hides both.
        race.Controlls = DrivingControlsUi.Build(hud, sound, ui).GameObject;
        race.BoosterBtn = Corner(UiKit.Button(hud, "BoosterBtn", "SHIELD", new Vector2(-110, 290), new Vector2(150, 70), Color.Hex("#19A7FF"), race.ActivatedShield, 30), 0.5f, -0.5f).GameObject;
        // Tints the whole screen, not just the bus, with a mostly transparent blue.
        race.BoosterEffect = UiKit.Box(hud, "BoosterEffect", Vector2.Zero, UiKit.FullScreen, new Color(60, 200, 255, 40)).GameObject;
        BuildShieldOffer(hud, race, sound);
        BuildHelp(hud, race);
        BuildCountDown(hud, race);
        BuildRouteMap(hud);
    }

    private static void BuildSoundToggle(Transform hud, SoundManager sound)
    {
        // The click handler needs the AudioManager, but that component can only be added once its
        // button exists. The lambda therefore captures this variable, not its value, and sees the
        // component assigned after the button is made; until then a click does nothing.
        AudioManager? audio = null;
        // Spans 155 to 345 units from the right edge, which leaves 15 units between it and the
        // quit button.
        Button toggle = Corner(UiKit.Button(hud, "SoundToggleBtn", "", new Vector2(-250, -46), new Vector2(190, 64), Palette.Primary, () => audio?.SoundClick(), 24), 0.5f, 0.5f);
        audio = toggle.GameObject.AddComponent<AudioManager>();
        audio.mImg_source = toggle.GameObject.GetComponent<Image>();
        audio.mText_sound = UiKit.Text(toggle.Transform, "SoundToggleText", "", new Vector2(0, 2), new Vector2(190, 64), 24, Color.White, shadow: true);
        toggle.AddListener(sound.ButtonSound);
    }

    private static void BuildShieldOffer(Transform hud, IngameManager race, SoundManager sound)
    {
        GameObject popup = UiKit.Group(hud, "ShieldPopup");
        UiKit.Dim(popup.Transform);
        Image card = UiKit.Card(popup.Transform, "ShieldCard", Vector2.Zero, new Vector2(620, 420));
        UiKit.Text(card.Transform, "ShieldTitle", "START WITH A SHIELD?", new Vector2(0, 150), new Vector2(580, 70), 42, Palette.Primary);
        UiKit.Text(card.Transform, "ShieldText", "Watch a video for a 5 second power push.", new Vector2(0, 85), new Vector2(580, 50), 26);
        Image ring = UiKit.Circle(card.Transform, "NitroRing", new Vector2(0, -10), 130, Palette.PanelShade);
        Image track = UiKit.Box(card.Transform, "NitroTrack", new Vector2(0, -95), new Vector2(420, 22), Palette.PanelShade, 11);
        // A child of the track with the same 420 by 22 size, so it starts out full.
        race.FullNitroImage = UiKit.Box(track.Transform, "FullNitroImage", Vector2.Zero, new Vector2(420, 22), Color.Hex("#19A7FF"), 11);
        race.NitroCountDownTxt = UiKit.Text(ring.Transform, "NitroCountDownTxt", "5", new Vector2(0, 4), new Vector2(130, 130), 72, Palette.Ink);
        UiKit.Button(card.Transform, "StartWithShieldBtn", "WATCH VIDEO", new Vector2(0, -160), new Vector2(320, 80), Palette.Confirm, race.StartWithShield, 34).AddListener(sound.ButtonSound);
        race.ShieldPopup = popup;
        // Built complete but hidden; race.ShieldPopup is the handle for showing it.
        popup.SetActive(false);
    }

    private static void BuildHelp(Transform hud, IngameManager race)
    {
        // Under the timer, above the horizon: the road ahead stays in view while the player learns to drive on it.
        Image help = Corner(UiKit.Box(hud, "Help", new Vector2(0, -152), new Vector2(600, 118), new Color(20, 22, 34, 210), 26), 0, 0.5f);
        // The text is made from the key bindings once, when the HUD is built.
        UiKit.Text(help.Transform, "HelpText", KeyHints.Help(hud.GameObject.Engine.Bindings), Vector2.Zero, new Vector2(580, 110), 24, Color.White);
        help.GameObject.SetActive(false);
        race.Help = help.GameObject;
    }

    /// <summary>
    /// Unlike the help panel and the shield offer, this group is left active here. The race manager
    /// reaches it through race.CountDown.
    /// </summary>
    private static void BuildCountDown(Transform hud, IngameManager race)
    {
        GameObject countDown = UiKit.Group(hud, "CountDown");
        Label number = UiKit.Text(countDown.Transform, "CountDownText", "5", new Vector2(0, 120), new Vector2(400, 220), 200, Palette.BusYellow, shadow: true);
        UiKit.Text(countDown.Transform, "CountDownCaption", "GET READY", new Vector2(0, -10), new Vector2(600, 80), 56, Color.White, shadow: true);
        countDown.AddComponent<CountDownText>().Number = number;
        race.CountDown = countDown;
    }

    /// <summary>
    /// Anchors count from the screen's centre: (-0.5, 0.5) is the top left, (0, 0.5) the top centre
    /// and (0.5, -0.5) the bottom right. Offsets from a top anchor are therefore negative to move
    /// down. The element is returned so the call can wrap its creation.
    /// </summary>
    private static T Corner<T>(T element, float x, float y) where T : Component
    {
        element.GameObject.GetComponent<UiRect>()!.Anchor = new Vector2(x, y);
        return element;
    }

    /// <summary>Counts the multiplayer start down from 5 while its panel shows.</summary>
    private sealed class CountDownText : Component
    {
        /// <summary>
        /// Assigned only after AddComponent returns, which is why Update checks it for null.
        /// </summary>
        public Label? Number;
        private double shownAt;

        /// <summary>
        /// Taking the time on each enable restarts the count at 5 whenever the panel is shown
        /// again.
        /// </summary>
        protected override void OnEnable() => shownAt = Engine.Clock.Time;

        protected override void Update()
        {
            // The cast drops the fraction, so each number stays for a full second: 0.9 s after
            // showing gives 5, 1.0 s gives 4 and 4.2 s gives 1. From 5 s on the difference would
            // be 0 or less, and Max holds the text at 1 until the panel is hidden.
            if (Number is not null)
                Number.Text = Math.Max(1, 5 - (int)(Engine.Clock.Time - shownAt)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
