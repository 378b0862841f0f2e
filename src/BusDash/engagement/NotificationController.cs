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

    /// <summary>The heading of the desktop's copy of a due notification.</summary>
    public const string DesktopTitle = "BusDash";

    [ThreadStatic]
    public static NotificationController? instance;

    [ThreadStatic]
    private static string? savedTimeKey;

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
        Opened.Recover(StoreManager.ADDCOINS);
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

    private static string Describe(IReadOnlyDictionary<string, string>? data) =>
        data is null ? "none" : string.Join(",", data.Select(p => p.Key + "=" + p.Value));
}
