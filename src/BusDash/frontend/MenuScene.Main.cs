using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Frontend.Pages;
using BusDash.Kit.Motion;
using BusDash.Kit.Sound;
using BusDash.Kit.Ui;

namespace BusDash.Frontend;

public static partial class MenuScene
{
    private static readonly Color ModeBlue = Color.Hex("#1E88E5");
    private static readonly Color ModePurple = Color.Hex("#7E57C2");

    private static Menu BuildMainMenu(MenuUi ui)
    {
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

    private static SettingPage BuildSettingsPage(MenuUi ui)
    {
        (GameObject go, Transform c) = UiKit.Popup(ui.Canvas, "SettingPage", "SETTINGS", ModeBlue, new Vector2(620, 600), 420);
        SettingPage page = go.AddComponent<SettingPage>();

        UiKit.Text(c, "SoundCaption", "Music and effects", new Vector2(0, 180), new Vector2(520, 50), 30);
        Button sound = ui.Button(c, "SoundBtn", "", new Vector2(0, 110), new Vector2(360, 90), Palette.Primary, page.OnSoundClick, 40);
        page.SoundText = UiKit.Text(sound.Transform, "SoundText", AudioManager.SoundOffLabel, new Vector2(0, 2), new Vector2(360, 90), 40, Color.White, shadow: true);
        ui.Button(c, "MoreGamesBtn", "MORE GAMES", new Vector2(0, -20), new Vector2(360, 90), Palette.Confirm, page.MoreGames, 38);
        BuildFollowRow(ui, c, -200);
        UiKit.CloseButton(c, "SettingsCloseBtn", new Vector2(290, 280), page.Close).AddListener(ui.Sound.ButtonSound);
        PageMotion.Enter(go, c);
        return page;
    }
}
