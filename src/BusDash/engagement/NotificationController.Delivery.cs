using System.Collections;
using System.Globalization;
using BusDash.Engine.Online;
using BusDash.Engine.Scheduling;
using BusDash.Framework;

namespace BusDash.Engagement;

/// <summary>
/// Due notifications shown as a banner (and on the desktop), and opened there. A notification stays
/// on offer, in this run and the later ones, until it is opened, as a phone's tray keeps it. Opening
/// pays at once and once only (<see cref="OpenedNotifications"/>); the service is then told, and told
/// again with growing waits while it cannot be reached, in this run or the next ones.
/// </summary>
public sealed partial class NotificationController
{
    /// <summary>Seconds between two looks for due notifications.</summary>
    public const float DueCheckSeconds = 60;

    /// <summary>Seconds before the first retry of an opening the service could not record; each retry then waits twice as long as the last.</summary>
    public const float FirstRetrySeconds = 5;

    /// <summary>The longest wait between two retries.</summary>
    public const float LongestRetrySeconds = 300;

    private OpenedNotifications? opened;
    private bool reporting;

    /// <summary>The openings the service recorded in this run: a list of due ones asked for before it did may still hold them.</summary>
    private readonly HashSet<long> reported = [];

    private OpenedNotifications Opened => opened ??= new OpenedNotifications(Engine.Settings, Engine.Log);

    /// <summary>Seconds before retry number <paramref name="failures"/> + 1.</summary>
    public static float RetryDelay(int failures) => (float)Math.Min(LongestRetrySeconds, FirstRetrySeconds * Math.Pow(2, failures));

    /// <summary>Due notifications are looked for at start and every minute while the game runs.</summary>
    protected override void Start() => InvokeRepeating(nameof(FetchDue), 0, DueCheckSeconds);

    /// <summary>A click on the desktop's copy of the notification on show opens it as a click on the banner does.</summary>
    protected override void Update()
    {
        if (Engine.Desktop.TryTakeOpened(out long id) && Banner?.Shown is ScheduledNotification shown && shown.Id == id)
            HandleNotificationOpened(shown);
    }

    /// <summary>
    /// Once this installation is registered on the service: tells it of the openings it has not recorded
    /// yet, and asks it for the notifications due and not opened, to show the first one.
    /// </summary>
    public void FetchDue()
    {
        if (!Engine.Online.Players.IsSignedIn)
            return;
        ReportOpened();
        if (Banner is { Shown: null })
            StartCoroutine(Deliver(Engine.Online.Notifications.Due()));
    }

    /// <summary>
    /// The player opened a notification: its coins, if it carries any, are paid, unless it was opened
    /// here before; the tray is cleared, and the service is told.
    /// </summary>
    public void HandleNotificationOpened(ScheduledNotification notification)
    {
        int coins = notification.Data is { } data && data.TryGetValue("coins", out string? text)
            && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int amount) ? amount : 0;
        if (!Opened.Open(notification.Id, coins, Pay))
            Engine.Log.Info($"------- notification {notification.Id} was opened before: nothing is paid again");
        Banner?.Hide();
        Engine.Desktop.CloseAll();
        Engine.Log.Info("------- notifications cleared");
        ReportOpened();
    }

    private static void Pay(int coins) =>
        CallbacksController.instance?.AddCoins(coins, (int)AdManager.RewardDescType.WatchVideo, (int)AdManager.RewardType.Coins);

    private IEnumerator Deliver(ServiceCall<NotificationList> due)
    {
        yield return due;
        // One opened here is not offered again, whether the service has recorded its opening yet or not.
        if (due.Value?.Notifications.FirstOrDefault(n => !Opened.Contains(n.Id) && !reported.Contains(n.Id)) is not ScheduledNotification first || Banner is not { Shown: null } banner)
            yield break;
        HandleNotificationReceived(first);
        banner.Show(first);
        Engine.Desktop.Show(first.Id, DesktopTitle, first.Contents.GetValueOrDefault("en") ?? "");
        if (first.Status != "scheduled")
            yield break;
        ServiceCall<ScheduledNotification> delivered = Engine.Online.Notifications.MarkDelivered(first.Id);
        yield return delivered;
        if (delivered.Error is not null)
            Engine.Log.Warning($"------- notification {first.Id} could not be marked delivered: {delivered.Error}");
    }

    private void ReportOpened()
    {
        if (!reporting && Opened.Unreported.Count > 0)
            StartCoroutine(Reporting());
    }

    private IEnumerator Reporting()
    {
        reporting = true;
        int failures = 0;
        while (Opened.Unreported is [long id, ..])
        {
            ServiceCall<ScheduledNotification> marked = Engine.Online.Notifications.MarkOpened(id);
            yield return marked;
            if (marked.Error is not null && ServiceConnection.Unreachable(marked))
            {
                float wait = RetryDelay(failures++);
                Engine.Log.Warning($"------- notification {id} could not be marked opened ({marked.Error}); trying again in {wait:0} s");
                yield return new WaitForSecondsRealtime(wait);
                continue;
            }
            if (marked.Error is not null)
                Engine.Log.Warning($"------- notification {id} cannot be marked opened ({marked.Error}); it is kept no longer");
            Opened.Forget(id);
            reported.Add(id);
            failures = 0;
        }
        reporting = false;
    }
}
