using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Online;
using BusDash.Engine.UI;
using BusDash.Kit;
using BusDash.Kit.Ui;

namespace BusDash.Engagement;

/// <summary>A due notification shown near the top of the window, under the menu's top row; clicking it opens it, as tapping a push notification would.</summary>
public sealed class NotificationBanner : Component
{
    /// <summary>Characters of the body that fit one line of the banner.</summary>
    public const int LineLength = 44;

    public Label? Body;
    private ScheduledNotification? shown;

    /// <summary>The notification on show, or null.</summary>
    public ScheduledNotification? Shown => shown;

    public static NotificationBanner Build(Scene scene)
    {
        GameObject canvas = UiKit.Canvas(scene, "NotificationCanvas", 200);
        canvas.AddComponent<DontDestroyOnLoad>();
        GameObject group = UiKit.Group(canvas.Transform, "NotificationBanner");
        NotificationBanner banner = group.AddComponent<NotificationBanner>();
        Button face = UiKit.Button(group.Transform, "NotificationBannerBtn", "", new Vector2(0, 235), new Vector2(780, 110), Palette.Ink, banner.Click);
        Transform f = face.Transform;
        AchievementEmblems.Build(f, new Vector2(-330, 0), 0, unlocked: true);
        UiKit.Text(f, "Heading", NotificationController.DesktopTitle, new Vector2(-40, 26), new Vector2(500, 40), 26, Palette.Coin, TextAlign.Left);
        banner.Body = UiKit.Text(f, "Body", "", new Vector2(-40, -16), new Vector2(500, 60), 22, Color.White, TextAlign.Left, shadow: true);
        Image open = UiKit.Box(f, "OpenHint", new Vector2(305, 0), new Vector2(120, 52), Palette.Confirm, 26);
        UiKit.Text(open.Transform, "Caption", "OPEN", new Vector2(0, 1), new Vector2(120, 52), 26, Color.White, shadow: true);
        group.SetActive(false);
        return banner;
    }

    public void Show(ScheduledNotification notification)
    {
        shown = notification;
        if (Body is not null)
            Body.Text = Wrap(notification.Contents.GetValueOrDefault("en") ?? "");
        GameObject.SetActive(true);
    }

    public void Hide()
    {
        shown = null;
        GameObject.SetActive(false);
    }

    /// <summary>Breaks the text at spaces into lines that fit the banner; what would not fit in two lines ends in an ellipsis.</summary>
    public static string Wrap(string text)
    {
        var lines = new List<string>();
        string line = "";
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > LineLength)
            {
                lines.Add(line);
                line = "";
            }
            line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0)
            lines.Add(line);
        if (lines.Count > 2)
        {
            string second = lines[1];
            while (second.Length + 3 > LineLength && second.Contains(' ', StringComparison.Ordinal))
                second = second[..second.LastIndexOf(' ')];
            lines = [lines[0], second + "..."];
        }
        return string.Join("\n", lines.Select(l => l.Length <= LineLength ? l : l[..(LineLength - 3)] + "..."));
    }

    private void Click()
    {
        if (shown is ScheduledNotification opened)
            NotificationController.instance?.HandleNotificationOpened(opened);
    }
}
