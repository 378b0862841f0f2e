/*
 * Draws the exit question as a card with quit and stay buttons and up to four tiles for other
 * games, and passes the player's choice to a WebExitAnswers object. Build creates the tiles once;
 * Show stores the answers object, fills the leading tiles from AdManager's lists, hides the rest
 * and slides the card in. The click handlers only forward to that object, so they do nothing
 * before Show or after Hide, and they do not close the page themselves.
 */
using System.Numerics;
using BusDash.Engine.Bridge;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Kit.Ui;

namespace BusDash.Framework;

/// <summary>
/// The exit page that a phone shows as a web page, drawn in the window: quit, stay, or one of the
/// studio's other games from the more-games list. Its answers go back to the game as the
/// platform's messages.
/// </summary>
public sealed class WebExitPage : Component
{
    public const int MaxGames = 4;
    public const float TileSide = 150;

    [ThreadStatic]
    public static WebExitPage? instance;

    public GameObject? PopUp;
    public GameObject? GamesRow;
    public MoreGamesTile[] Games = [];

    /// <summary>
    /// Package identifiers by tile index. Show overwrites only the slots it fills, so later slots
    /// can hold null or an identifier from an earlier showing.
    /// </summary>
    private readonly string[] shownIds = new string[MaxGames];
    private WebExitAnswers? answers;

    public static WebExitPage Build(Transform canvas)
    {
        GameObject pageObject = UiKit.Group(canvas, "WebExitPage");
        WebExitPage page = pageObject.AddComponent<WebExitPage>();
        UiKit.Dim(pageObject.Transform);
        Image card = UiKit.Card(pageObject.Transform, "WebExitPanel", Vector2.Zero, new Vector2(860, 540));
        page.PopUp = card.GameObject;
        Transform c = card.Transform;
        Image ribbon = UiKit.Box(c, "Ribbon", new Vector2(0, 270), new Vector2(520, 84), Palette.Danger, 26);
        (ribbon.OutlineColor, ribbon.OutlineWidth) = (Palette.Ink, 4);
        UiKit.Text(ribbon.Transform, "Title", "LEAVING ALREADY?", new Vector2(0, 2), new Vector2(520, 84), 42, Color.White, shadow: true);
        UiKit.Text(c, "Question", "Do you want to quit BusDash?", new Vector2(0, 185), new Vector2(780, 50), 32);

        page.GamesRow = UiKit.Group(c, "GamesRow", new Vector2(0, 30), new Vector2(800, 220));
        UiKit.Text(page.GamesRow.Transform, "GamesCaption", "Try our other games", new Vector2(0, 95), new Vector2(780, 40), 26, Palette.Skyline);
        page.Games = new MoreGamesTile[MaxGames];
        for (int i = 0; i < MaxGames; i++)
        {
            // Each lambda needs its own copy: the loop variable is shared by all of them and would
            // be 4 by the time a tile is clicked.
            int index = i;
            page.Games[i] = MoreGamesTile.Build(page.GamesRow.Transform, "WebExitGame" + i, Vector2.Zero, TileSide, () => page.GameClick(index));
        }

        UiKit.Button(c, "WebExitQuitBtn", "QUIT", new Vector2(-150, -190), new Vector2(250, 84), Palette.Danger, page.QuitClick);
        UiKit.Button(c, "WebExitStayBtn", "STAY", new Vector2(150, -190), new Vector2(250, 84), Palette.Confirm, page.StayClick);
        return page;
    }

    protected override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Shows the page with the studio's games whose links name a store entry (at most <see cref="MaxGames"/>).</summary>
    public void Show(WebExitAnswers page)
    {
        answers = page;
        AdManager? ad = AdManager.instance;
        // With no AdManager the lists are empty, and the page still opens, without its games row.
        List<string> links = ad?.MgLinkToList ?? [];
        List<Picture?> pictures = ad?.MgImgList ?? [];
        int shown = 0;
        for (int i = 0; i < links.Count && shown < Games.Length; i++)
        {
            // Skips links that name no valid package and the one equal to the page's own
            // PackageId. Skipping moves i but not shown, so the tiles fill without gaps: if link 0
            // is skipped, link 1 lands in tile 0.
            if (MoreGamesTile.StoreIdentifier(links[i]) is not string id || id == page.PackageId)
                continue;
            shownIds[shown] = id;
            Games[shown].Show(i < pictures.Count ? pictures[i] : null, links[i]);
            shown++;
        }
        float step = TileSide + 40;
        for (int i = 0; i < Games.Length; i++)
        {
            Games[i].GameObject.SetActive(i < shown);
            // Centres the visible tiles at a step of 190: two stand at x = -95 and 95, three at
            // -190, 0 and 190.
            Games[i].Transform.LocalPosition = new Vector3((i - (shown - 1) / 2f) * step, -20, 0);
        }
        GamesRow?.SetActive(shown > 0);
        GameObject.SetActive(true);
        PopUpEntry.SlideIn(Engine, PopUp, realTime: true);
    }

    public void Hide()
    {
        answers = null;
        GameObject.SetActive(false);
    }

    public void QuitClick() => answers?.Quit();

    public void StayClick() => answers?.Stay();

    public void GameClick(int index)
    {
        // The active check keeps a call for an unfilled tile from sending a stale or null
        // identifier.
        if (index >= 0 && index < Games.Length && Games[index].GameObject.ActiveSelf)
            answers?.PickGame(shownIds[index]);
    }
}
