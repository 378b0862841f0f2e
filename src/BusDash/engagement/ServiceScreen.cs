/*
 * Builds one reusable pop-up and fills it with either the leaderboard or the achievements. Build
 * comes first, as it wires List and its Content, which BeginList and Open use without a null
 * check. Both Show methods keep the same order: BeginList clears the old rows and sets the list's
 * heights, the rows are added by index, the footer is written, and Open activates the page and
 * sets the scroll position. The heights must be set before Open, because ScrollList clamps its
 * offset by them.
 */
using System.Globalization;
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Online;
using BusDash.Engine.UI;
using BusDash.Kit;
using BusDash.Kit.Ui;

namespace BusDash.Engagement;

/// <summary>
/// The leaderboard and the achievements drawn in the window: a scrolling list of rows (the top of the
/// board with the player's own row marked, or the ten achievements with their emblems, locked or
/// unlocked and when) and a footer with the player's rank or the count unlocked.
/// </summary>
public sealed class ServiceScreen : Component
{
    public const float ViewWidth = 900, ViewHeight = 400;
    public const float BoardRowHeight = 64, AchievementRowHeight = 100;

    /// <summary>After the player's own name in the board.</summary>
    public const string OwnTag = "  (you)";

    public static readonly Color OwnRow = Color.Hex("#FFE7B3");
    public static readonly Color Gold = Color.Hex("#F5B300"), Silver = Color.Hex("#B8C2CC"), Bronze = Color.Hex("#CD7F32");

    public Label? Title;
    public Label? Footer;
    public ScrollList? List;

    public static ServiceScreen Build(Scene scene)
    {
        GameObject canvas = UiKit.Canvas(scene, "ServiceScreenCanvas", 150);
        canvas.AddComponent<DontDestroyOnLoad>();
        (GameObject page, Transform card) = UiKit.Popup(canvas.Transform, "ServiceScreen", "", Palette.Primary, new Vector2(980, 600), 560);
        ServiceScreen screen = page.AddComponent<ServiceScreen>();
        // The heading label is found by name inside the pop-up's card; if either name is not
        // found, Title stays null and BeginList leaves the heading alone.
        screen.Title = card.Find("Ribbon")?.Find("Title")?.GameObject.GetComponent<Label>();

        Image view = UiKit.Box(card, "ServiceList", new Vector2(-14, 20), new Vector2(ViewWidth, ViewHeight), Palette.PanelShade, 18);
        // The rows' group moves behind this view, so without clipping the rows beyond its edges
        // would be drawn over the rest of the card.
        view.GameObject.GetComponent<UiRect>()!.ClipsChildren = true;
        ScrollList list = view.GameObject.AddComponent<ScrollList>();
        list.Content = UiKit.Group(view.Transform, "Rows", Vector2.Zero, new Vector2(ViewWidth, ViewHeight)).Transform;
        Image track = UiKit.Box(card, "ScrollTrack", new Vector2(456, 20), new Vector2(12, ViewHeight - 20), new Color(0, 0, 0, 30), 6);
        list.Thumb = UiKit.Box(track.Transform, "ScrollThumb", Vector2.Zero, new Vector2(12, 80), Palette.Primary, 6).GameObject.GetComponent<UiRect>();
        screen.List = list;

        Image footer = UiKit.Box(card, "FooterStrip", new Vector2(0, -232), new Vector2(560, 64), Palette.Ink, 32);
        screen.Footer = UiKit.Text(footer.Transform, "OwnRank", "", new Vector2(0, 1), new Vector2(540, 64), 32, Color.White, shadow: true);
        UiKit.CloseButton(card, "ServiceScreenClose", new Vector2(470, 280), screen.Close);
        page.SetActive(false);
        return screen;
    }

    public void ShowLeaderboard(LeaderboardPage board)
    {
        IReadOnlyList<LeaderboardRow> top = board.Top;
        LeaderboardRow? own = board.Own;
        // A row is taken as the player's when rank and name both match, so another player tied on
        // the same rank is not marked.
        bool ownInTop = own is not null && top.Any(r => r.Rank == own.Rank && r.Name == own.Name);
        // One more row is counted when the player stands outside the top: 10 top rows and an own
        // row make 11, which is 11 * 64 = 704 units of content.
        Transform rows = BeginList("LEADERBOARD", BoardRowHeight, top.Count + (own is null || ownInTop ? 0 : 1));
        int ownIndex = -1;
        for (int i = 0; i < top.Count; i++)
        {
            bool mine = own is not null && top[i].Rank == own.Rank && top[i].Name == own.Name;
            BoardRow(rows, i, top[i], mine);
            if (mine)
                ownIndex = i;
        }
        if (own is not null && !ownInTop)
        {
            // The player's row goes straight below the top rows whatever its rank; the badge shows
            // the real rank, so a jump from 10 to 57 is expected.
            BoardRow(rows, top.Count, own, true);
            ownIndex = top.Count;
        }
        if (top.Count == 0)
            UiKit.Text(rows, "NoScores", "No scores yet: win a level to be the first!", RowCentre(0, BoardRowHeight), new Vector2(ViewWidth - 40, BoardRowHeight), 30, Palette.Skyline);
        if (Footer is not null)
            Footer.Text = own is null ? "No score of yours yet" : $"YOUR RANK  #{own.Rank} of {board.Players}";
        Open(ownIndex);
    }

    /// <param name="levels">the level tied to each achievement, by position</param>
    public void ShowAchievements(AchievementList list, IReadOnlyList<int> levels)
    {
        IReadOnlyList<AchievementState> all = list.Achievements;
        Transform rows = BeginList("ACHIEVEMENTS", AchievementRowHeight, all.Count);
        // A levels list shorter than the achievements is allowed: the rows past its end get null
        // and show an empty description.
        for (int i = 0; i < all.Count; i++)
            AchievementRow(rows, i, all[i], i < levels.Count ? levels[i] : null);
        if (Footer is not null)
            Footer.Text = $"{all.Count(a => a.Unlocked)} of {all.Count} unlocked";
        Open(-1);
    }

    public void Close() => GameObject.SetActive(false);

    private Transform BeginList(string title, float rowHeight, int count)
    {
        if (Title is not null)
            Title.Text = title;
        Transform rows = List!.Content!;
        // The children are copied to a list first, because destroying rows while walking the live
        // collection could change it under the loop.
        foreach (Transform row in rows.Children.ToList())
            Engine.Destroy(row.GameObject);
        List.RowHeight = rowHeight;
        // An empty list still counts as one row, the room that the "no scores" text takes.
        List.ContentHeight = Math.Max(1, count) * rowHeight;
        return rows;
    }

    /// <summary>
    /// Returns to the top first, so the offset of an earlier showing does not carry over, then
    /// moves only as far as the row needs; -1 means no row to reveal. With 704 units of content and
    /// a view of 400, row 10 spans 640 to 704, so the list ends at offset 704 - 400 = 304.
    /// </summary>
    private void Open(int reveal)
    {
        GameObject.SetActive(true);
        List!.ScrollTo(0);
        if (reveal >= 0)
            List.Reveal(reveal);
    }

    /// <summary>
    /// Positions count from the middle of the group with y upwards, so the top edge is at 200. For
    /// a height of 64, row 0 is centred at 200 - 32 = 168 and row 1 at 104.
    /// </summary>
    private static Vector2 RowCentre(int index, float height) => new(0, ViewHeight / 2 - height / 2 - index * height);

    private static void BoardRow(Transform rows, int index, LeaderboardRow row, bool mine)
    {
        // The face is 8 units shorter than its row, which leaves the gap between neighbours. The
        // player's colour wins over the alternating stripe.
        Image face = UiKit.Box(rows, "LeaderboardRow" + index, RowCentre(index, BoardRowHeight), new Vector2(ViewWidth - 24, BoardRowHeight - 8),
            mine ? OwnRow : index % 2 == 0 ? Palette.Panel : new Color(255, 255, 255, 150), 14);
        if (mine)
            (face.OutlineColor, face.OutlineWidth) = (Palette.Primary, 3);
        Transform t = face.Transform;
        // The medal follows the rank in the data, not the row's index, so tied players on rank 1
        // would both get gold.
        Color medal = row.Rank switch { 1 => Gold, 2 => Silver, 3 => Bronze, _ => Palette.Ink };
        UiKit.Circle(t, "RankBadge", new Vector2(-390, 0), 46, medal);
        UiKit.Text(t, "Rank", row.Rank.ToString(CultureInfo.InvariantCulture), new Vector2(-390, 1), new Vector2(80, 46), row.Rank < 100 ? 26 : 18, Color.White, shadow: true);
        // A name from the service may be long or hold anything: it is cut to the room left of the widest score.
        Label name = UiKit.Text(t, "Name", mine ? row.Name + OwnTag : row.Name, new Vector2(-70, 0), new Vector2(560, 50), 30, Palette.Ink, TextAlign.Left);
        (name.CutToWidth, name.KeepsLast) = (true, mine ? OwnTag.Length : 0);
        UiKit.Text(t, "Score", row.Score.ToString("N0", CultureInfo.InvariantCulture), new Vector2(320, 0), new Vector2(200, 50), 30, Palette.Ink, TextAlign.Right);
    }

    private static void AchievementRow(Transform rows, int index, AchievementState state, int? level)
    {
        Image face = UiKit.Box(rows, "AchievementRow" + index, RowCentre(index, AchievementRowHeight), new Vector2(ViewWidth - 24, AchievementRowHeight - 10),
            state.Unlocked ? Palette.Panel : new Color(255, 255, 255, 130), 18);
        Transform t = face.Transform;
        // The emblem and the title are both picked by position, so the achievements must arrive in
        // the order that AchievementEmblems uses.
        AchievementEmblems.Build(t, new Vector2(-380, 0), index, state.Unlocked);
        Color ink = state.Unlocked ? Palette.Ink : Palette.Skyline;
        UiKit.Text(t, "Title", AchievementEmblems.Title(index), new Vector2(-80, 16), new Vector2(500, 44), 32, ink, TextAlign.Left);
        UiKit.Text(t, "Desc", level is int l ? $"Win level {l}" : "", new Vector2(-80, -22), new Vector2(500, 36), 24, Palette.Skyline, TextAlign.Left);
        Image pill = UiKit.Box(t, "StatePill", new Vector2(300, 12), new Vector2(220, 40), state.Unlocked ? Palette.Confirm : Palette.Skyline, 20);
        UiKit.Text(pill.Transform, "State", state.Unlocked ? "UNLOCKED" : "LOCKED", new Vector2(0, 1), new Vector2(220, 40), 24, Color.White, shadow: true);
        // The date depends on UnlockedAt alone, not on Unlocked: an unlocked achievement without a
        // time simply has no date line. The time is shown in the machine's own zone, with month
        // names of the invariant culture.
        if (state.UnlockedAt is DateTimeOffset at)
            UiKit.Text(t, "When", at.ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture), new Vector2(300, -26), new Vector2(260, 30), 22, Palette.Skyline);
    }
}
