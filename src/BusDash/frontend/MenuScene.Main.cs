/*
 * Builds the main menu page, the settings popup and the key binding popup that settings opens.
 * Each builder adds its page component first, binds buttons to that component's methods, and
 * stores in it the labels and sliders whose content changes later. ModeCard and VolumeRow make the
 * repeated pieces, while BuildSocialCorner and BuildFollowRow add the reward buttons.
 * BuildSettingsPage calls BuildKeyBindingsPage last and keeps the result, so one call yields both
 * popups.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Input;
using BusDash.Engine.UI;
using BusDash.Frontend.Pages;
using BusDash.Kit.Motion;
using BusDash.Kit.Sound;
using BusDash.Kit.Ui;

namespace BusDash.Frontend;

public static partial class MenuScene
{
    /// <summary>
    /// Shared by the time trial card, the settings popup and the slider fills, so a change here
    /// recolours them together.
    /// </summary>
    private static readonly Color ModeBlue = Color.Hex("#1E88E5");
    private static readonly Color ModePurple = Color.Hex("#7E57C2");

    private static Menu BuildMainMenu(MenuUi ui)
    {
        // The page title is left empty because the logo below takes its place.
        GameObject go = ui.Page("MainMenu", "");
        Menu menu = go.AddComponent<Menu>();
        Transform t = go.Transform;

        UiKit.Text(t, "Logo", "BUS DASH", new Vector2(0, 215), new Vector2(1100, 150), 132, Palette.BusYellow, shadow: true);
        Image tag = UiKit.Box(t, "Tagline", new Vector2(0, 120), new Vector2(420, 54), Palette.Ink, 27);
        UiKit.Text(tag.Transform, "Text", "CITY  RACER", new Vector2(0, 1), new Vector2(420, 54), 30, Color.White);

        ModeCard(ui, t, "SinglePlayerBtn", "SINGLE\nPLAYER", "Reach the finish", new Vector2(-360, -40), Palette.Primary, menu.SinglePlayer);
        ModeCard(ui, t, "TimeTrialBtn", "TIME\nTRIAL", "Beat the clock", new Vector2(0, -40), ModeBlue, menu.TimeTrail);
        ModeCard(ui, t, "MultiPlayerBtn", "MULTI\nPLAYER", "Challenge a driver", new Vector2(360, -40), ModePurple, menu.MultiPlayer);

        ui.Button(t, "SettingsBtn", "SETTINGS", new Vector2(-360, -260), new Vector2(260, 76), Palette.Ink, menu.OpenSettingPage, 30);
        // MenuManager.Obj is looked up at the click, not while the menu is built, so it need not
        // exist yet; while it is null the click opens nothing.
        ui.Button(t, "StakeRaceBtn", "STAKE RACE", new Vector2(0, -260), new Vector2(260, 76), Color.Hex("#C9A227"), () => MenuManager.Obj?.ShowMultiLevel(), 30);
        ui.Button(t, "StoreBtn", "COIN STORE", new Vector2(360, -260), new Vector2(260, 76), Palette.Confirm, menu.OpenStorePage, 30);
        BuildSocialCorner(ui, t);
        return menu;
    }

    private static void ModeCard(MenuUi ui, Transform parent, string name, string title, string hint, Vector2 at, Color color, Action onClick)
    {
        Button button = ui.Button(parent, name, "", at, new Vector2(320, 250), color, onClick);
        Transform b = button.Transform;
        UiKit.Text(b, "Caption", title, new Vector2(0, 38), new Vector2(300, 130), 50, Color.White, shadow: true);
        Image strip = UiKit.Box(b, "HintStrip", new Vector2(0, -78), new Vector2(280, 50), new Color(0, 0, 0, 70), 25);
        UiKit.Text(strip.Transform, "Hint", hint, new Vector2(0, 1), new Vector2(280, 50), 24, Color.White);
    }

    /// <summary>The settings page, and over it the key binding page it opens.</summary>
    private static SettingPage BuildSettingsPage(MenuUi ui)
    {
        (GameObject go, Transform c) = UiKit.Popup(ui.Canvas, "SettingPage", "SETTINGS", ModeBlue, new Vector2(900, 620), 420);
        SettingPage page = go.AddComponent<SettingPage>();

        // The button's own caption is empty and a separate label lies on it, so the page can
        // rewrite the text through SoundText. The full screen and frame rate buttons work the same
        // way.
        Button sound = ui.Button(c, "SoundBtn", "", new Vector2(-210, 222), new Vector2(340, 76), Palette.Primary, page.OnSoundClick, 36);
        page.SoundText = UiKit.Text(sound.Transform, "SoundText", AudioManager.SoundOffLabel, new Vector2(0, 2), new Vector2(340, 76), 36, Color.White, shadow: true);
        ui.Button(c, "MoreGamesBtn", "MORE GAMES", new Vector2(210, 222), new Vector2(340, 76), Palette.Confirm, page.MoreGames, 34);
        (page.MusicSlider, page.MusicText) = VolumeRow(ui, c, "Music", "MUSIC", 142);
        (page.EffectsSlider, page.EffectsText) = VolumeRow(ui, c, "Effects", "EFFECTS", 66);
        Button fullScreen = ui.Button(c, "FullScreenBtn", "", new Vector2(-210, -12), new Vector2(340, 70), Palette.Ink, page.OnFullScreenClick, 26);
        page.FullScreenText = UiKit.Text(fullScreen.Transform, "FullScreenText", "", new Vector2(0, 2), new Vector2(330, 70), 26, Color.White, shadow: true);
        Button frameRate = ui.Button(c, "FrameRateBtn", "", new Vector2(210, -12), new Vector2(340, 70), Palette.Ink, page.OnFrameRateClick, 26);
        page.FrameRateText = UiKit.Text(frameRate.Transform, "FrameRateText", "", new Vector2(0, 2), new Vector2(330, 70), 26, Color.White, shadow: true);
        ui.Button(c, "KeyBindingsBtn", "KEY BINDINGS", new Vector2(0, -92), new Vector2(340, 70), ModePurple, page.OpenKeyBindings, 30);
        BuildFollowRow(ui, c, -222);
        // The cross comes from UiKit and not from ui.Button, so the click sound is attached to it
        // by hand.
        UiKit.CloseButton(c, "SettingsCloseBtn", new Vector2(420, 280), page.Close).AddListener(ui.Sound.ButtonSound);
        PageMotion.Enter(go, c);
        // Made after the settings popup on the same canvas, so that it lies over it.
        page.KeyBindings = BuildKeyBindingsPage(ui);
        return page;
    }

    /// <summary>A volume's row: its name, a step down, the slider, a step up and the figure.</summary>
    private static (Slider Slider, Label Figure) VolumeRow(MenuUi ui, Transform card, string name, string caption, float y)
    {
        UiKit.Text(card, name + "Caption", caption, new Vector2(-330, y), new Vector2(180, 56), 30, align: TextAlign.Left);
        Image track = UiKit.Box(card, name + "VolumeSlider", new Vector2(40, y), new Vector2(380, 26), Palette.PanelShade, 13, catchesPointer: true);
        (track.OutlineColor, track.OutlineWidth) = (Palette.Ink, 3);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Fill = UiKit.Box(track.Transform, "Fill", Vector2.Zero, new Vector2(380, 26), ModeBlue, 13);
        // The track is 380 wide around its centre, so 190 is its right end. The knob there, the
        // full-width fill and the "100 %" figure agree on a full volume as the starting picture.
        Image knob = UiKit.Circle(track.Transform, "Knob", new Vector2(190, 0), 44, Palette.Panel);
        (knob.OutlineColor, knob.OutlineWidth) = (Palette.Ink, 4);
        slider.Knob = knob.Transform;
        // The step buttons capture the slider and move it by 10 either way. A knob centred on an
        // end of the track reaches 22 past it, to -172 or 252, exactly where these buttons begin,
        // so a longer track or a larger knob would overlap them.
        ui.Button(card, name + "VolumeDownBtn", "-", new Vector2(-200, y), new Vector2(56, 56), Palette.Ink, () => slider.StepBy(-10), 36);
        ui.Button(card, name + "VolumeUpBtn", "+", new Vector2(280, y), new Vector2(56, 56), Palette.Ink, () => slider.StepBy(10), 36);
        Label figure = UiKit.Text(card, name + "VolumeText", "100 %", new Vector2(370, y), new Vector2(110, 56), 28, align: TextAlign.Right);
        return (slider, figure);
    }

    /// <summary>The key binding page: a row an action, its two slots, a line of what happened, the defaults back and the way out.</summary>
    private static KeyBindingsPage BuildKeyBindingsPage(MenuUi ui)
    {
        (GameObject go, Transform c) = UiKit.Popup(ui.Canvas, "KeyBindingsPage", "KEY BINDINGS", ModePurple, new Vector2(900, 640), 460);
        KeyBindingsPage page = go.AddComponent<KeyBindingsPage>();
        UiKit.Text(c, "KeyHeading", "KEY", new Vector2(60, 246), new Vector2(200, 40), 24, Palette.Skyline);
        UiKit.Text(c, "SecondKeyHeading", "SECOND KEY", new Vector2(280, 246), new Vector2(220, 40), 24, Palette.Skyline);
        foreach (ControlAction action in KeyBindings.Actions)
        {
            // The row follows the action's numeric value, not its place in the loop: value 2 gives
            // 196 - 120 = 76. Value 5 gives -104 and still clears the message line, but value 6
            // would run into it.
            float y = 196 - (int)action * 60;
            UiKit.Text(c, action + "Caption", KeyBindings.Caption(action), new Vector2(-250, y), new Vector2(320, 54), 28, align: TextAlign.Left);
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                // A for loop has one variable for all its rounds, so without this copy each button
                // would pass the final value, KeyBindings.Slots, to Choose. The foreach variable
                // is new in each round and needs no copy.
                int chosen = slot;
                // Slots 0 and 1 land at 60 and 280, under the two headings placed by hand above. A
                // third would stand at 500, outside the card's half width of 450.
                Button button = ui.Button(c, $"Bind{action}{slot + 1}", "", new Vector2(60 + slot * 220, y), new Vector2(200, 52), slot == 0 ? Palette.Primary : Palette.Skyline, () => page.Choose(action, chosen), 24);
                // The grid is not created here, so the component must bring it, with room for each
                // action value and slot.
                page.SlotTexts[(int)action, slot] = UiKit.Text(button.Transform, "KeyText", "", new Vector2(0, 2), new Vector2(190, 52), 24, Color.White, shadow: true);
            }
        }
        page.Message = UiKit.Text(c, "KeyBindingMessage", "", new Vector2(0, -172), new Vector2(840, 50), 24);
        ui.Button(c, "ResetKeysBtn", "RESET TO DEFAULTS", new Vector2(-170, -250), new Vector2(340, 70), Palette.Danger, page.ResetToDefaults, 26);
        ui.Button(c, "KeyBindingsDoneBtn", "DONE", new Vector2(170, -250), new Vector2(240, 70), Palette.Confirm, page.Close, 30);
        UiKit.CloseButton(c, "KeyBindingsCloseBtn", new Vector2(420, 290), page.Close).AddListener(ui.Sound.ButtonSound);
        PageMotion.Enter(go, c);
        // Starts hidden, since it is built along with the settings page and would otherwise cover
        // it.
        go.SetActive(false);
        return page;
    }
}
