using System.Collections;
using System.Globalization;
using BusDash.Engine.Core;
using BusDash.Engine.Online;
using BusDash.Engine.Settings;
using BusDash.Framework;
using BusDash.State;

namespace BusDash.Engagement;

/// <summary>
/// The push-notification scheduler: keeps <see cref="TotalNotivationsCount"/> notifications
/// scheduled ahead on the game's service, <see cref="duration"/> hours apart, their texts taken in
/// a cycle across runs; an opened one pays its coins.
/// </summary>
public sealed class NotificationController : Component, IPushSetup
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

    private const string SendAfterFormat = "dddd, dd MMMM yyyy HH:mm:ss";

    [ThreadStatic]
    public static NotificationController? instance;

    [ThreadStatic]
    private static string? savedTimeKey;

    [ThreadStatic]
    public static DateTime lasttime;

    [ThreadStatic]
    public static DateTime currentTime;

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
    public DateTime nextTime;
    public int NoOfNotificationsToSet;
    public int TotalNotivationsCount = 1;

    /// <summary>Where a due notification shows in the window.</summary>
    public NotificationBanner? Banner;

    /// <summary>The setting that keeps the time of the last notification scheduled; every thread starts with <see cref="SavedKeys.NotificationTime"/>.</summary>
    public static string keyy
    {
        get => savedTimeKey ?? SavedKeys.NotificationTime;
        set => savedTimeKey = value;
    }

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

    /// <summary>Tops the schedule up to <see cref="TotalNotivationsCount"/> notifications ahead.</summary>
    public void GetTimeNSetNotification()
    {
        SettingsStore prefs = Engine.Settings;
        int d = duration, total = TotalNotivationsCount;
        if (!prefs.HasKey(SavedKeys.NotificationFirstTime))
        {
            prefs.SetString(SavedKeys.NotificationFirstTime, "false");
            NoOfNotificationsToSet = total;
            lasttime = currentTime = DateTime.Now;
            SetNotification(total);
            prefs.SetString(keyy, lasttime.ToString(CultureInfo.InvariantCulture));
            return;
        }
        currentTime = DateTime.Now;
        if (!DateTime.TryParse(prefs.GetString(keyy), CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime saved))
        {
            Engine.Log.Warning("------- saved notification time unreadable: nothing scheduled in this run");
            return;
        }
        lasttime = saved;
        double h = (saved - currentTime).TotalHours;
        if (h / d > 1)
        {
            int r = (int)Math.Round(h, MidpointRounding.ToEven);
            int extra = r % d != 0 ? d - r % d : 0;
            NoOfNotificationsToSet = Math.Clamp((total * d - (int)Math.Truncate(h)) / d, 0, total);
            lasttime = currentTime.AddHours(d * (total - NoOfNotificationsToSet) - extra);
            SetNotification(NoOfNotificationsToSet);
        }
        else if (h <= 0)
        {
            NoOfNotificationsToSet = total;
            lasttime = currentTime = DateTime.Now;
            SetNotification(total);
        }
    }

    /// <summary>Posts <paramref name="NotificationsCount"/> notifications one after the other, each <see cref="duration"/> hours after the last.</summary>
    public void SetNotification(int NotificationsCount) => StartCoroutine(Chain(NotificationsCount));

    /// <summary>
    /// Posts the current text once, due <paramref name="TimeValue"/> seconds from now, and looks for due
    /// notifications a second after that; the schedule and its saved time are left as they are.
    /// </summary>
    public void sendTestNotification(int TimeValue) => StartCoroutine(TestPost(TimeValue));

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

    private IEnumerator Chain(int count)
    {
        SettingsStore prefs = Engine.Settings;
        while (true)
        {
            ServiceCall<PlayerCredentials> ids = Engine.Online.Players.SignIn(DriverName.Of(prefs));
            yield return ids;
            if (ids.Value is not PlayerCredentials device)
            {
                Engine.Log.Warning("Error Device not recognised");
                yield break;
            }
            nextTime = lasttime.AddHours(duration);
            double t = (nextTime - currentTime).TotalHours;
            LoadIndex();
            DateTime dueUtc = DateTime.UtcNow.AddHours(t);
            ServiceCall<PostedNotifications> post = Engine.Online.Notifications.Post(Payload(device.PlayerId, dueUtc));
            yield return post;
            if (post.Error is not null)
            {
                Engine.Log.Warning("Notification Falied to post");
                prefs.SetString(keyy, lasttime.ToString(CultureInfo.InvariantCulture));
                yield break;
            }
            Engine.Log.Info($"------- notification {NotificationIndex} posted, due {dueUtc:u}");
            GoToNextNotification();
            lasttime = nextTime;
            if (--count <= 0)
            {
                prefs.SetString(keyy, lasttime.ToString(CultureInfo.InvariantCulture));
                yield break;
            }
        }
    }

    private IEnumerator TestPost(int seconds)
    {
        ServiceCall<PlayerCredentials> ids = Engine.Online.Players.SignIn(DriverName.Of(Engine.Settings));
        yield return ids;
        if (ids.Value is not PlayerCredentials device)
        {
            Engine.Log.Warning("Error Device not recognised");
            yield break;
        }
        LoadIndex();
        ServiceCall<PostedNotifications> post = Engine.Online.Notifications.Post(Payload(device.PlayerId, DateTime.Now.ToUniversalTime().AddSeconds(seconds)));
        yield return post;
        if (post.Error is not null)
        {
            Engine.Log.Warning("Notification Falied to post");
            yield break;
        }
        Engine.Log.Info($"------- test notification {NotificationIndex} posted, due in {seconds} s");
        GoToNextNotification();
        Invoke(nameof(FetchDue), seconds + 1);
    }

    /// <summary>The saved index of the next text; one outside the list counts as 0.</summary>
    private void LoadIndex()
    {
        NotificationIndex = Engine.Settings.GetInt(SavedKeys.LastUsedNotificationID, 0);
        if (NotificationIndex < 0 || NotificationIndex >= LocalNotifications.Count)
            NotificationIndex = 0;
    }

    private NotificationPayload Payload(string playerId, DateTime dueUtc)
    {
        int i = NotificationIndex;
        string text = i < LocalNotifications.Count ? LocalNotifications[i] : "";
        bool coins = i < RewardTypeList.Count && RewardTypeList[i] == RewardType.Coins;
        Dictionary<string, string>? data = coins
            ? new() { ["coins"] = (i < RewardCoins.Count ? RewardCoins[i] : 0).ToString(CultureInfo.InvariantCulture) }
            : null;
        return new NotificationPayload(new Dictionary<string, string> { ["en"] = text }, data, [playerId],
            dueUtc.ToString(SendAfterFormat, CultureInfo.InvariantCulture));
    }

    private static string Describe(IReadOnlyDictionary<string, string>? data) =>
        data is null ? "none" : string.Join(",", data.Select(p => p.Key + "=" + p.Value));
}
