/*
 * Builds the pages that open over a race (pause, last chance, level complete, level failed, quit,
 * store and loading) and stores them in the UI manager's fields. BuildPages creates the canvases
 * and calls one builder per page. Most builders start from Page, which makes a hidden popup, then
 * add the page's own component and wire PageButton buttons to its methods. What a button does is
 * therefore decided in the page classes; here only layout, captions and wiring are set. BuildPages
 * also registers the last-chance page and the back key handler as scene services.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Kit.Motion;
using BusDash.Kit.Pages;
using BusDash.Kit.Sound;
using BusDash.Kit.Ui;
using BusDash.Race.Pages;

namespace BusDash.Race;

public static partial class GameScene
{
    private static readonly Color StoreBlue = Color.Hex("#1E88E5"), ShareGreen = Color.Hex("#2EBD59"), VideoPurple = Color.Hex("#7E57C2");

    private static void BuildPages(Scene scene, UIManager ui, SoundManager sound)
    {
        // The number sets which canvas lies on top. The HUD uses 10 and the reset offer 12, so
        // pages at 30 cover both; the store (40), the reward popup (45) and the loading cover (50)
        // stack above them in that order, and the level error's canvas at 60 tops them all.
        Transform canvas = UiKit.Canvas(scene, "PagesCanvas", 30).Transform;
        GameObject loadingCover = UiKit.Group(UiKit.Canvas(scene, "LoadingCanvas", 50).Transform, "LoadingPage");
        // The cover takes pointer input itself, so the buttons beneath it cannot be pressed while
        // it shows.
        UiKit.Box(loadingCover.Transform, "Cover", Vector2.Zero, UiKit.FullScreen, new Color(18, 40, 78, 240), catchesPointer: true);
        UiKit.Text(loadingCover.Transform, "Caption", "LOADING...", Vector2.Zero, new Vector2(700, 100), 64, Color.White, shadow: true);
        ui._loadingpage = loadingCover.AddComponent<LoadingPage>();
        loadingCover.SetActive(false);

        ui._pausepage = PausePageOn(canvas, sound);
        ui._resumepage = ResumePageOn(canvas, sound);
        ui._levelComplete = LevelCompleteOn(canvas, sound);
        ui._levelfial = LevelFailOn(canvas, sound);
        ui._QuitPage = QuitPageOn(canvas, sound);
        ui._storepage = StorePageBuilder.Build(UiKit.Canvas(scene, "StoreCanvas", 40).Transform, sound, RewardedOffers.StoreFreeCoins);
        CoinsAddedPopUp.Build(UiKit.Canvas(scene, "RewardCanvas", 45).Transform);
        // Needs ui._resumepage, so this must stay after the page has been built. The same goes for
        // LCMoreGames below, which attaches to the level complete page.
        scene.Services.Register<IResumeOffer>(ui._resumepage);
        scene.Services.Register<IBackKeyOwner>(canvas.GameObject.AddComponent<RaceBackKey>());
        LCMoreGames.Build(ui._levelComplete.Transform);
        // The store does not come from Page, which hides the other popups, so it is hidden
        // separately here.
        ui._storepage.GameObject.SetActive(false);
    }

    /// <summary>
    /// Returns the popup's root, which is shown and hidden and carries the page component, and the
    /// card inside it, which holds the contents. The root is switched off before callers add their
    /// component, so no page is visible while the scene is being built.
    /// </summary>
    private static (GameObject Page, Transform Card) Page(Transform canvas, string name, string title, Color ribbon, Vector2 size)
    {
        (GameObject page, Transform card) = UiKit.Popup(canvas, name, title, ribbon, size);
        page.SetActive(false);
        PageMotion.Enter(page, card);
        return (page, card);
    }

    /// <summary>
    /// Each page button gets two listeners: its own action and the shared click sound. The height
    /// is fixed at 76, so rows need centres more than 76 apart to stay clear of each other.
    /// </summary>
    private static Button PageButton(Transform parent, SoundManager sound, string name, string caption, Vector2 at, Color color, Action onClick, float width = 220)
    {
        Button button = UiKit.Button(parent, name, caption, at, new Vector2(width, 76), color, onClick, 30);
        button.AddListener(sound.ButtonSound);
        return button;
    }

    private static PausePage PausePageOn(Transform canvas, SoundManager sound)
    {
        (GameObject go, Transform c) = Page(canvas, "PausePage", "PAUSED", Palette.Primary, new Vector2(560, 460));
        PausePage page = go.AddComponent<PausePage>();
        // Rows are 90 apart, leaving gaps of 14. The lowest button ends at -198, inside the card's
        // lower edge at -230.
        PageButton(c, sound, "ContinueBtn", "CONTINUE", new Vector2(0, 110), Palette.Confirm, page.ContinueGame, 320);
        PageButton(c, sound, "RetryBtn", "RETRY", new Vector2(0, 20), Palette.Primary, page.Retry, 320);
        PageButton(c, sound, "HomeBtn", "HOME", new Vector2(0, -70), Palette.Ink, page.Home, 320);
        PageButton(c, sound, "PauseStoreBtn", "COIN STORE", new Vector2(0, -160), StoreBlue, page.ShowStorePage, 320);
        return page;
    }

    private static ResumePage ResumePageOn(Transform canvas, SoundManager sound)
    {
        (GameObject go, Transform c) = Page(canvas, "ResumePage", "LAST CHANCE", Palette.Danger, new Vector2(640, 480));
        ResumePage page = go.AddComponent<ResumePage>();
        page.Tittle = UiKit.Text(c, "ResumeTitle", "", new Vector2(0, 140), new Vector2(600, 70), 44, Palette.Danger);
        Image track = UiKit.Box(c, "ResumeTrack", new Vector2(0, 60), new Vector2(480, 26), Palette.PanelShade, 13);
        // A child of the track with the same size, so the bar starts full.
        page.FillImage = UiKit.Box(track.Transform, "ResumeFill", Vector2.Zero, new Vector2(480, 26), Palette.Primary, 13);
        UiKit.Text(c, "ResumeHint", "Watch a video to keep racing.", new Vector2(0, 0), new Vector2(560, 50), 26);
        page.WatchVideoBtn = PageButton(c, sound, "ResumeVideoBtn", "WATCH VIDEO", new Vector2(0, -80), Palette.Confirm, page.WatchVideo, 320).GameObject;
        // Despite the field's name, this is the GIVE UP button, and it calls CloseBtn. Showing or
        // hiding ResumeNowBtn affects giving up, not resuming.
        page.ResumeNowBtn = PageButton(c, sound, "GiveUpBtn", "GIVE UP", new Vector2(0, -172), Palette.Ink, page.CloseBtn, 320).GameObject;
        return page;
    }

    private static LevelCompletePage LevelCompleteOn(Transform canvas, SoundManager sound)
    {
        (GameObject go, Transform c) = Page(canvas, "LevelCompletePage", LevelCompletePage.LevelCompleteTitle, Palette.Confirm, new Vector2(760, 520));
        LevelCompletePage page = go.AddComponent<LevelCompletePage>();
        // The title is looked up by the names UiKit.Popup gives its parts. If either name is
        // missing, PageTitle is left null and nothing throws here.
        page.PageTitle = c.Find("Ribbon")?.Find("Title")?.GameObject.GetComponent<Label>();
        // Adds one captioned strip to the card. It returns the value label, for the page to fill
        // in, and passes the strip out separately so that the whole row can be shown or hidden.
        // The fields are passed as out arguments, so they must remain fields, not become
        // properties.
        Label Row(string name, string caption, float y, out GameObject strip)
        {
            Image row = UiKit.Box(c, name, new Vector2(0, y), new Vector2(600, 44), Palette.PanelShade, 18);
            UiKit.Text(row.Transform, "Caption", caption, new Vector2(-140, 1), new Vector2(300, 44), 28, align: TextAlign.Left);
            strip = row.GameObject;
            return UiKit.Text(row.Transform, "Value", "", new Vector2(180, 1), new Vector2(200, 44), 32, Palette.Primary, TextAlign.Right);
        }
        // Strips are 44 high and 50 apart, which leaves 6 units between them.
        page.LevelScore_Txt = Row("Strip1", "SCORE", 112, out page.Strip1);
        page.RaceReward_Txt = Row("Strip2", "RACE REWARD", 62, out page.Strip2);
        page.CoinsEarn_Txt = Row("Strip3", "COINS EARNED", 12, out page.Strip3);
        page.Record = RunRecordView.Build(c, starsY: 172, rowY: -38);
        // This group covers heights -20 to 180 on the card, the same area as the three strips.
        // They are two alternative layouts, and showing both would overlap them.
        page.position = UiKit.Group(c, "position", new Vector2(0, 80), new Vector2(600, 200));
        page.Tittle = UiKit.Text(page.position.Transform, "RaceTitle", "", new Vector2(0, 60), new Vector2(600, 70), 52, Palette.Primary);
        // The place's number ends where its suffix starts, raised beside it.
        page.LevelPosition_Txt = UiKit.Text(page.position.Transform, "LevelPosition_Txt", "", new Vector2(-230, -20), new Vector2(80, 100), 80, Palette.Ink, TextAlign.Right);
        // The number's box ends at -230 + 40 = -190 and this one starts at -158 - 32 = -190. Right
        // and left alignment make the two texts meet there, whether the place has one digit or
        // two.
        page.PositionSuffix_Txt = UiKit.Text(page.position.Transform, "PositionSuffix_Txt", "", new Vector2(-158, -2), new Vector2(64, 50), 36, Palette.Ink, TextAlign.Left);
        page.RewardedCoinsText = UiKit.Text(page.position.Transform, "RewardedCoinsText", "", new Vector2(90, -20), new Vector2(400, 60), 32, Palette.Ink);
        // Belongs to the card, not to the position group, so hiding that group leaves it as it is.
        page.Congrats = UiKit.Text(c, "Congrats", "CONGRATULATIONS!", new Vector2(0, 200), new Vector2(600, 60), 36, Palette.Primary).GameObject;
        // Two rows of three: what comes next above, the store, sharing and the video offer below.
        const float column = 234, width = 210;
        // Centres 234 apart with buttons 210 wide leave gaps of 24. The outer edges lie at 339,
        // inside the card's half width of 380.
        PageButton(c, sound, "RetryBtn", "RETRY", new Vector2(-column, -112), Palette.Primary, page.Retry, width);
        PageButton(c, sound, "HomeBtn", "HOME", new Vector2(0, -112), Palette.Ink, page.Home, width);
        PageButton(c, sound, "NextBtn", "NEXT", new Vector2(column, -112), Palette.Confirm, page.Next, width);
        PageButton(c, sound, "CompleteStoreBtn", "COIN STORE", new Vector2(-column, -200), StoreBlue, page.ShowStorePage, width);
        PageButton(c, sound, "CompleteShareBtn", "SHARE", new Vector2(0, -200), ShareGreen, page.ShareNow, width);
        // The page keeps this button's object, so the video offer can be hidden without touching
        // the other five.
        page.DoubleCoinsBtn = PageButton(c, sound, "CompleteVideoBtn", "2X COINS", new Vector2(column, -200), VideoPurple, page.WatchVideo, width).GameObject;
        return page;
    }

    private static LevelFailPage LevelFailOn(Transform canvas, SoundManager sound)
    {
        (GameObject go, Transform c) = Page(canvas, "LevelFailPage", "OH NO!", Palette.Danger, new Vector2(640, 420));
        LevelFailPage page = go.AddComponent<LevelFailPage>();
        page.Tittle = UiKit.Text(c, "FailTitle", "", new Vector2(0, 100), new Vector2(600, 70), 52, Palette.Danger);
        const float column = 145, width = 260;
        PageButton(c, sound, "HomeBtn", "HOME", new Vector2(-column, -40), Palette.Ink, page.Home, width);
        PageButton(c, sound, "NextBtn", "NEXT", new Vector2(column, -40), Palette.Confirm, page.Next, width);
        PageButton(c, sound, "FailStoreBtn", "COIN STORE", new Vector2(-column, -140), StoreBlue, page.ShowStorePage, width);
        // The amount is only caption text; nothing here sets the reward. If the coins given by
        // WatchVideo change, change this too.
        PageButton(c, sound, "FailVideoBtn", "+1000 COINS", new Vector2(column, -140), VideoPurple, page.WatchVideo, width);
        return page;
    }

    private static IngamQuitPage QuitPageOn(Transform canvas, SoundManager sound)
    {
        (GameObject go, Transform c) = Page(canvas, "IngamQuitPage", "QUIT?", Palette.Danger, new Vector2(560, 340));
        IngamQuitPage page = go.AddComponent<IngamQuitPage>();
        // Left empty here; the page supplies the question through its Question field.
        page.Question = UiKit.Text(c, "QuitText", "", new Vector2(0, 50), new Vector2(520, 60), 28);
        // Uses the default width of 220: with centres at -120 and 120 the two buttons are 20 units
        // apart.
        PageButton(c, sound, "YesBtn", "YES", new Vector2(-120, -70), Palette.Danger, page.YesClick);
        PageButton(c, sound, "NoBtn", "NO", new Vector2(120, -70), Palette.Confirm, page.NoClick);
        return page;
    }
}
