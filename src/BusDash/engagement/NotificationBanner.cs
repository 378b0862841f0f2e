using System.Numerics;
using BusDash.Kit;
using BusDash.Platform;

namespace BusDash.Engagement;

/// <summary>A due notification shown at the top of the window; clicking it opens it, as tapping a push notification would.</summary>
public sealed class NotificationBanner : Component
{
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
        Button face = UiKit.Button(group.Transform, "NotificationBannerBtn", "", new Vector2(0, 450), new Vector2(1100, 120), Palette.Primary, banner.Click);
        banner.Body = UiKit.Text(face.Transform, "Body", "", Vector2.Zero, new Vector2(1040, 110), 30, Color.White, shadow: true);
        group.SetActive(false);
        return banner;
    }

    public void Show(ScheduledNotification notification)
    {
        shown = notification;
        if (Body is not null)
            Body.Text = notification.Contents.GetValueOrDefault("en") ?? "";
        GameObject.SetActive(true);
    }

    public void Hide()
    {
        shown = null;
        GameObject.SetActive(false);
    }

    private void Click()
    {
        if (shown is ScheduledNotification opened)
            NotificationController.instance?.Open(opened);
    }
}
