using System.Globalization;
using System.Numerics;
using BusDash.Kit;
using BusDash.Platform;

namespace BusDash.Engagement;

/// <summary>The leaderboard and achievements screen drawn in the window: a title and up to twelve lines of rows.</summary>
public sealed class ServiceScreen : Component
{
    public const int Lines = 12;

    public Label? Title;
    public readonly List<Label> Rows = [];

    public static ServiceScreen Build(Scene scene)
    {
        GameObject canvas = UiKit.Canvas(scene, "ServiceScreenCanvas", 150);
        canvas.AddComponent<DontDestroyOnLoad>();
        (GameObject page, Transform card) = UiKit.Popup(canvas.Transform, "ServiceScreen", "", Palette.Primary, new Vector2(900, 860), 560);
        ServiceScreen screen = page.AddComponent<ServiceScreen>();
        screen.Title = card.Find("Ribbon")?.Find("Title")?.GameObject.GetComponent<Label>();
        for (int i = 0; i < Lines; i++)
            screen.Rows.Add(UiKit.Text(card, "Row" + i, "", new Vector2(0, 330 - i * 58), new Vector2(820, 54), 30, Palette.Ink, TextAlign.Left));
        UiKit.CloseButton(card, "ServiceScreenClose", new Vector2(420, 400), screen.Close);
        page.SetActive(false);
        return screen;
    }

    public void ShowLeaderboard(LeaderboardPage board)
    {
        List<string> lines = [.. board.Top.Take(Lines - 1).Select(r => $"{r.Rank,3}.  {r.Name}  {r.Score.ToString("N0", CultureInfo.InvariantCulture)}")];
        lines.Add(board.Own is LeaderboardRow own ? $"Your rank: {own.Rank} of {board.Players}" : "No score of yours yet");
        Show("LEADERBOARD", lines);
    }

    public void ShowAchievements(AchievementList list) =>
        Show("ACHIEVEMENTS", [.. list.Achievements.Take(Lines).Select((a, i) =>
            $"Achievement {i + 1}:  " + (a.UnlockedAt is DateTimeOffset at ? "unlocked " + at.ToLocalTime().ToString("g", CultureInfo.CurrentCulture) : "locked"))]);

    public void Close() => GameObject.SetActive(false);

    private void Show(string title, IReadOnlyList<string> lines)
    {
        if (Title is not null)
            Title.Text = title;
        for (int i = 0; i < Rows.Count; i++)
            Rows[i].Text = i < lines.Count ? lines[i] : "";
        GameObject.SetActive(true);
    }
}
