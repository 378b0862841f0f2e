/*
 * Builds the menu's level list and its stake race page from UiKit pieces, and hands each page
 * component the objects and click methods it works with. BuildLevelPage puts the level buttons in
 * one group behind a clipping window, and a ScrollView slides that group between the stops in
 * LevelSelectionPage.PageOffsets. BuildLevelButton and BuildPageDots read the same array, so
 * positions, stops and dots follow one list. BuildRaceModePage makes its three cards through
 * StakeCard, which draws the medal with Medal and Lighter. Both builders add the component first,
 * because buttons bind to its methods as they are made.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Frontend.Pages;
using BusDash.Kit;
using BusDash.Kit.Ui;

namespace BusDash.Frontend;

public static partial class MenuScene
{
    public const int LevelCount = LevelProgress.LevelCount;

    /// <summary>
    /// Distance between two level buttons of one page. Each page's five stand centred on the list's
    /// position for that page, whole inside the list's window, while the pages beside it stay out of sight.
    /// </summary>
    public const float LevelSpacing = 230f;

    /// <summary>
    /// Five buttons take 4 * 230 + 200 = 1120, which leaves 55 free at each side. A neighbouring
    /// page stays hidden only while its offset differs by at least 560 + 615 = 1175.
    /// </summary>
    public const float LevelsWindowWidth = 1230f;

    private static LevelSelectionPage BuildLevelPage(MenuUi ui)
    {
        GameObject go = ui.Page("LevelSelectionPage", "SELECT LEVEL");
        LevelSelectionPage page = go.AddComponent<LevelSelectionPage>();
        Image viewport = UiKit.Box(go.Transform, "LevelsViewport", new Vector2(0, 10), new Vector2(LevelsWindowWidth, 380), new Color(255, 255, 255, 40), 30, catchesPointer: true);
        // Without clipping, buttons of other pages would show beside the window. The ! relies on
        // UiKit.Box giving its object a UiRect.
        viewport.GameObject.GetComponent<UiRect>()!.ClipsChildren = true;
        GameObject levels = UiKit.Group(viewport.Transform, "LevelsParent", Vector2.Zero, new Vector2(LevelsWindowWidth, 380));
        page.LevelsParent = levels;
        for (int i = 0; i < LevelCount; i++)
            BuildLevelButton(ui, levels.Transform, page, i);
        // The group moves, not the buttons: standing at one of the stops, it cancels the negative
        // offset built into that page's buttons.
        ScrollView scroller = viewport.GameObject.AddComponent<ScrollView>();
        (scroller.Content, scroller.Stops) = (levels.Transform, LevelSelectionPage.PageOffsets);
        page.Scroller = scroller;
        BuildPageDots(go.Transform, page);

        page.PrevPageBtn = ui.Button(go.Transform, "LevelsPrevPageBtn", "<", new Vector2(-110, -280), new Vector2(90, 76), Palette.Primary, page.PrevPage, 48).GameObject;
        page.NextPageBtn = ui.Button(go.Transform, "LevelsNextPageBtn", ">", new Vector2(110, -280), new Vector2(90, 76), Palette.Primary, page.NextPage, 48).GameObject;
        ui.Button(go.Transform, "LevelsBackBtn", "BACK", new Vector2(-470, -280), new Vector2(220, 76), Palette.Ink, page.OpenMenuPage, 32);
        ui.Button(go.Transform, "LevelsStoreBtn", "COIN STORE", new Vector2(470, -280), new Vector2(260, 76), Palette.Confirm, page.OpenStorePage, 30);
        return page;
    }

    private static void BuildLevelButton(MenuUi ui, Transform parent, LevelSelectionPage page, int i)
    {
        int level = i + 1;
        // Index 7 is level 8: page 7 / 5 = 1, column 7 % 5 = 2, so it stands exactly at
        // -PageOffsets[1], and index 5 stands 460 to its left. PageOffsets needs an entry for each
        // started group of five levels, or this lookup throws.
        float x = -LevelSelectionPage.PageOffsets[i / 5] + (i % 5 - 2) * LevelSpacing;
        Button button = ui.Button(parent, "Level" + level, "", new Vector2(x, 0), new Vector2(200, 300), Palette.Panel, () => page.SelectLevel(level));
        Transform b = button.Transform;
        Image unlock = UiKit.Box(b, "Level_Unlock", new Vector2(0, 52), new Vector2(140, 140), Palette.Primary, 70);
        (unlock.OutlineColor, unlock.OutlineWidth) = (Palette.Ink, 4);
        UiKit.Text(unlock.Transform, "Number", level.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, 4), new Vector2(140, 140), 68, Color.White, shadow: true);
        UiKit.Text(b, "Text", "LEVEL  " + level, new Vector2(0, -88), new Vector2(200, 40), 26);
        LevelRecordBadge.Build(b, level, starsY: -40, timeY: -124);
        // Built last and as large as the button, so that its shade lies over the number and the
        // record badge. It is made for each button, whatever the level's state.
        GameObject locked = UiKit.Group(b, "Level_Lock", Vector2.Zero, new Vector2(200, 300));
        UiKit.Box(locked.Transform, "Shade", Vector2.Zero, new Vector2(200, 300), new Color(20, 24, 40, 150), 28);
        Image shackle = UiKit.Circle(locked.Transform, "Shackle", new Vector2(0, 58), 76, Palette.Kerb);
        UiKit.Circle(shackle.Transform, "Hole", Vector2.Zero, 44, new Color(20, 24, 40, 255));
        Image body = UiKit.Box(locked.Transform, "LockBody", new Vector2(0, 10), new Vector2(104, 80), Palette.Coin, 14);
        (body.OutlineColor, body.OutlineWidth) = (Palette.Ink, 4);
        UiKit.Circle(body.Transform, "KeyHole", new Vector2(0, 6), 18, Palette.Ink);
    }

    /// <summary>A dot for each page of the list under it, the one on show filled.</summary>
    private static void BuildPageDots(Transform page, LevelSelectionPage levels)
    {
        int pages = LevelSelectionPage.PageOffsets.Length;
        levels.PageDots = new Image[pages];
        // Three pages give -30, 0 and 30; dividing by 2f keeps the half step two pages need, -15
        // and 15. The arrows leave 130 between them, so five dots would run into them.
        for (int p = 0; p < pages; p++)
            levels.PageDots[p] = UiKit.Circle(page, "PageDot" + (p + 1), new Vector2((p - (pages - 1) / 2f) * 30, -280), 16, Color.White);
    }

    private static SelectMultiLevel BuildRaceModePage(MenuUi ui)
    {
        GameObject go = ui.Page("SelectMultiLevel", "STAKE RACE", overPages: true);
        SelectMultiLevel page = go.AddComponent<SelectMultiLevel>();
        // On the dark strip the menu's tagline has: white alone is lost against the light sky.
        Image hint = UiKit.Box(go.Transform, "HintStrip", new Vector2(0, 212), new Vector2(900, 54), Palette.Ink.WithAlpha(0.85f), 27);
        UiKit.Text(hint.Transform, "Hint", "Pay the entry fee, beat your rival, win twice the stake!", new Vector2(0, 1), new Vector2(880, 54), 28, Color.White);
        // The fees are read from the component once, while the cards are built, so they must be
        // set by the time AddComponent returns.
        StakeCard(ui, go.Transform, "BronzeBtn", "BRONZE", 3, page.BronzeAmount, new Vector2(-380, -10), Color.Hex("#CD7F32"), page.BronzeMode);
        StakeCard(ui, go.Transform, "SilverBtn", "SILVER", 2, page.SilverAmount, new Vector2(0, -10), Color.Hex("#9EA7B3"), page.SilverMode);
        StakeCard(ui, go.Transform, "GoldBtn", "GOLD", 1, page.GoldAmount, new Vector2(380, -10), Color.Hex("#E0B000"), page.GoldMode);
        ui.Button(go.Transform, "MultiBackBtn", "BACK", new Vector2(-470, -280), new Vector2(220, 76), Palette.Ink, page.Back, 32);
        ui.Button(go.Transform, "WatchVideoBtn", "FREE 1000 COINS", new Vector2(420, -280), new Vector2(360, 76), Color.Hex("#7E57C2"), page.WatchVideo, 30);
        return page;
    }

    /// <summary>
    /// One fee feeds both figures on the card: it is printed as the price, and
    /// SceneHandover.PrizeFor turns it into the prize.
    /// </summary>
    private static void StakeCard(MenuUi ui, Transform parent, string name, string title, int place, int fee, Vector2 at, Color color, Action onClick)
    {
        Button button = ui.Button(parent, name, "", at, new Vector2(320, 330), color, onClick);
        Transform b = button.Transform;
        UiKit.Text(b, "Title", title, new Vector2(0, 110), new Vector2(300, 70), 50, Color.White, shadow: true);
        Medal(b, new Vector2(0, 12), place, color);
        UiKit.Text(b, "Prize", "WIN " + SceneHandover.PrizeFor(fee), new Vector2(0, -60), new Vector2(300, 50), 32, Color.White, shadow: true);
        Image fee_ = UiKit.Box(b, "Fee", new Vector2(0, -125), new Vector2(240, 56), Palette.Ink, 28);
        UiKit.Coin(fee_.Transform, "CoinIcon", new Vector2(-80, 0), 38);
        UiKit.Text(fee_.Transform, "Amount", fee.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(20, 1), new Vector2(150, 56), 30, Color.White);
    }

    /// <summary>A medal of the card's metal: a striped ribbon, a dark rim round a light face, and its place struck on it.</summary>
    private static void Medal(Transform card, Vector2 at, int place, Color metal)
    {
        GameObject medal = UiKit.Group(card, "Medal", at, new Vector2(110, 150));
        Transform m = medal.Transform;
        Image ribbon = UiKit.Box(m, "Ribbon", new Vector2(0, 56), new Vector2(50, 48), Color.Hex("#1E6FD9"), 4);
        UiKit.Box(ribbon.Transform, "Stripe", Vector2.Zero, new Vector2(14, 48), Color.White);
        UiKit.Box(m, "Clasp", new Vector2(0, 40), new Vector2(34, 12), metal.Scale(0.6f), 6);
        // The three discs share a centre and must be added from large to small, or a larger one
        // would cover the rest. The rim shows as a ring 9 wide around the face.
        UiKit.Circle(m, "Halo", Vector2.Zero, 104, Color.White.WithAlpha(0.3f));
        UiKit.Circle(m, "Rim", Vector2.Zero, 94, metal.Scale(0.72f));
        UiKit.Circle(m, "Face", Vector2.Zero, 76, Lighter(metal));
        UiKit.Text(m, "Place", place.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, 2), new Vector2(76, 76), 46, metal.Scale(0.6f));
    }

    /// <summary>
    /// Moves each channel halfway to 255 and keeps alpha: bronze 205, 127, 50 becomes 230, 191,
    /// 152. The sums are made as int, so they cannot overflow a byte before they are halved.
    /// </summary>
    private static Color Lighter(Color c) => new((byte)((c.R + 255) / 2), (byte)((c.G + 255) / 2), (byte)((c.B + 255) / 2), c.A);
}
