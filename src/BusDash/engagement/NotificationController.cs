using System.Collections;
using System.Globalization;
using BusDash.Engine.Core;
using BusDash.Engine.Online;
using BusDash.Framework;
using BusDash.State;

namespace BusDash.Engagement;

/// <summary>
/// The push-notification scheduler: keeps <see cref="TotalNotivationsCount"/> notifications
/// scheduled ahead on the game's service, <see cref="duration"/> hours apart, their texts taken in
/// a cycle across runs; an opened one pays its coins.
/// </summary>
public sealed partial class NotificationController : Component, IPushSetup
{
    public enum RewardType
    {
        None = 0,
        Coins = 1,
    }

    /// <summary>Seconds between two looks for due notifications.</summary>
    public const float DueCheckSeconds = 60;

    /// <summary>The heading of the desktop's copy of a due notification.</summary>
    public const string DesktopTitle = "BusDash";

    [ThreadStatic]
    public static NotificationController? instance;

    [ThreadStatic]
    public static string keyy = SavedKeys.NotificationTime;

    /// <summary>The due time of the last notification scheduled so far, in UTC.</summary>
    [ThreadStatic]
    public static DateTimeOffset lasttime;

    /// <summary>The moment the scheduling pass started, in UTC.</summary>
    [ThreadStatic]
    public static DateTimeOffset currentTime;

    /// <summary>Seconds until a test notification falls due, posted once the scheduler is set up (a tester's option); null for none.</summary>
    [ThreadStatic]
    public static int? TestNotificationIn;

    public List<string> LocalNotifications = [];
    public List<RewardType> RewardTypeList = [];
    public List<int> RewardCoins = [];
    public int duration = 48;
    public string OneSignalAppID { get; set; } = "";
    public string GoogleProjectID { get; set; } = "";
    public int NotificationIndex;
    public DateTimeOffset nextTime;
    public int NoOfNotificationsToSet;
    public int TotalNotivationsCount = 1;

    /// <summary>Where a due notification shows in the window.</summary>
    public NotificationBanner? Banner;

    public static void ResetForLaunch() => keyy = SavedKeys.NotificationTime;

    protected override void Awake()
    {
        instance = this;
        Services.Register<IPushSetup>(this);
    }

    /// <summary>Due notifications are looked for at start and every minute while the game runs.</summary>
    protected override void Start() => InvokeRepeating(nameof(FetchDue), 0, DueCheckSeconds);

    /// <summary>A click on the desktop's copy of the notification on show opens it as a click on the banner does.</summary>
    protected override void Update()
    {
        if (Engine.Desktop.TryTakeOpened(out long id) && Banner?.Shown is ScheduledNotification shown && shown.Id == id)
            Open(shown);
    }

    /// <summary>Asks the service for this installation's notifications whose time has come, once it is registered there.</summary>
    public void FetchDue()
    {
        if (Engine.Online.Players.IsSignedIn && Banner is { Shown: null })
            StartCoroutine(Deliver(Engine.Online.Notifications.Due()));
    }

    /// <summary>The player opened the notification on show: the service records it, then its reward is paid.</summary>
    public void Open(ScheduledNotification notification)
    {
        Banner?.Hide();
        StartCoroutine(Opening(Engine.Online.Notifications.MarkOpened(notification.Id), notification));
    }

    /// <summary>Starts the push service with the configuration's app id, or the built-in one of the game's category.</summary>
    public void initOneSignalLocally()
    {
        Engine.Log.Info($"initOneSignalLocally OneSignalAppID=\"{OneSignalAppID}\"");
        string? appId = OneSignalAppID.Length > 0 ? OneSignalAppID : PushAppIds.For(AdManager.instance?.Game_Category);
        if (appId is null)
        {
            Engine.Log.Warning("------- no push app id for this game category: notifications are off");
            return;
        }
        initOneSignalWithDisID(appId, GoogleProjectID);
    }

    public void initOneSignalWithDisID(string appID, string googleId)
    {
        Engine.Log.Info("------- push service started for app " + appID);
        GetTimeNSetNotification();
        if (TestNotificationIn is int seconds)
            sendTestNotification(seconds);
    }

    /// <summary>Moves to the next text, back to the first after the last; the index is kept for the next run.</summary>
    public void GoToNextNotification()
    {
        NotificationIndex++;
        if (NotificationIndex >= LocalNotifications.Count)
            NotificationIndex = 0;
        Engine.Settings.SetInt(SavedKeys.LastUsedNotificationID, NotificationIndex);
    }

    /// <summary>A notification arrived while the game runs: only logged.</summary>
    public void HandleNotificationReceived(ScheduledNotification notification) =>
        Engine.Log.Info($"------- notification received: {notification.Contents.GetValueOrDefault("en")} data={Describe(notification.Data)}");

    /// <summary>The player opened a notification: its coins, if it carries any, are paid.</summary>
    public void HandleNotificationOpened(ScheduledNotification notification)
    {
        if (notification.Data is { } data && data.TryGetValue("coins", out string? coins)
            && int.TryParse(coins, NumberStyles.None, CultureInfo.InvariantCulture, out int amount))
            CallbacksController.instance?.AddCoins(amount, (int)AdManager.RewardDescType.WatchVideo, (int)AdManager.RewardType.Coins);
        Banner?.Hide();
        Engine.Desktop.CloseAll();
        Engine.Log.Info("------- notifications cleared");
    }

    private IEnumerator Deliver(ServiceCall<NotificationList> due)
    {
        yield return due;
        if (due.Value?.Notifications is not [ScheduledNotification first, ..])
            yield break;
        ServiceCall<ScheduledNotification> delivered = Engine.Online.Notifications.MarkDelivered(first.Id);
        yield return delivered;
        if (delivered.Error is not null || Banner is not { Shown: null } banner)
            yield break;
        HandleNotificationReceived(first);
        banner.Show(first);
        Engine.Desktop.Show(first.Id, DesktopTitle, first.Contents.GetValueOrDefault("en") ?? "");
    }

    private IEnumerator Opening(ServiceCall<ScheduledNotification> marked, ScheduledNotification notification)
    {
        yield return marked;
        if (marked.Error is not null)
        {
            Engine.Log.Warning("------- notification could not be marked opened: " + marked.Error);
            yield break;
        }
        HandleNotificationOpened(notification);
    }

    private static string Describe(IReadOnlyDictionary<string, string>? data) =>
        data is null ? "none" : string.Join(",", data.Select(p => p.Key + "=" + p.Value));
}
