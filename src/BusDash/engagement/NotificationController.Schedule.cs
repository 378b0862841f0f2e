using System.Collections;
using System.Globalization;
using BusDash.Engine.Online;
using BusDash.Engine.Settings;
using BusDash.State;

namespace BusDash.Engagement;

/// <summary>The scheduling pass, the chain of posts it starts, and the saved time they keep.</summary>
public sealed partial class NotificationController
{
    private const string SendAfterFormat = "dddd, dd MMMM yyyy HH:mm:ss";

    /// <summary>Tops the schedule up to <see cref="TotalNotivationsCount"/> notifications ahead.</summary>
    public void GetTimeNSetNotification()
    {
        SettingsStore prefs = Engine.Settings;
        currentTime = Engine.WallClock.GetUtcNow();
        DateTimeOffset? saved = null;
        if (!prefs.HasKey(SavedKeys.NotificationFirstTime))
            prefs.SetString(SavedKeys.NotificationFirstTime, "false");
        else if (ReadSavedTime() is DateTimeOffset time)
            saved = time;
        else
            Engine.Log.Warning($"------- saved notification time '{prefs.GetString(keyy)}' unreadable: the schedule starts afresh");
        if (NotificationSchedule.Plan(currentTime, saved, duration, TotalNotivationsCount) is not SchedulePlan plan)
            return;
        NoOfNotificationsToSet = plan.Count;
        lasttime = plan.LastTime;
        SetNotification(plan.Count);
        if (saved is null)
            SaveTime();
    }

    /// <summary>Posts <paramref name="NotificationsCount"/> notifications one after the other, each <see cref="duration"/> hours after the last.</summary>
    public void SetNotification(int NotificationsCount) => StartCoroutine(Chain(NotificationsCount));

    /// <summary>
    /// Posts the current text once, due <paramref name="TimeValue"/> seconds from now, and looks for due
    /// notifications a second after that; the schedule and its saved time are left as they are.
    /// </summary>
    public void sendTestNotification(int TimeValue) => StartCoroutine(TestPost(TimeValue));

    /// <summary>
    /// Moves <see cref="lasttime"/> on by <paramref name="NotificationsCount"/> periods (one at least)
    /// and saves it as the schedule's time, as a chain that posted that many would; posts nothing.
    /// </summary>
    public void checkNotificationTime(int NotificationsCount)
    {
        lasttime = NotificationSchedule.Advance(lasttime, NotificationsCount, duration);
        SaveTime();
    }

    /// <summary>How long ago the saved schedule time is (negative while it lies ahead); zero when none is saved, or none that can be read.</summary>
    public TimeSpan GetFromLastTimer() =>
        ReadSavedTime() is DateTimeOffset saved ? Engine.WallClock.GetUtcNow() - saved : TimeSpan.Zero;

    /// <summary>
    /// The saved time, or null when it is absent or unreadable in every form. A time in an earlier
    /// version's form is written again in the round-trip form, so it is read that way from then on.
    /// </summary>
    private DateTimeOffset? ReadSavedTime()
    {
        string text = Engine.Settings.GetString(keyy);
        SavedNotificationTime.Form form = SavedNotificationTime.Read(text, Engine.WallClock.LocalTimeZone, out DateTimeOffset time);
        if (form == SavedNotificationTime.Form.Unreadable)
            return null;
        if (form == SavedNotificationTime.Form.Old)
        {
            Engine.Settings.SetString(keyy, SavedNotificationTime.Text(time));
            Engine.Log.Info($"------- saved notification time '{text}' rewritten as {SavedNotificationTime.Text(time)}");
        }
        return time;
    }

    private void SaveTime() => Engine.Settings.SetString(keyy, SavedNotificationTime.Text(lasttime));

    private IEnumerator Chain(int count)
    {
        while (true)
        {
            ServiceCall<PlayerCredentials> ids = Engine.Online.Players.SignIn(DriverName.Of(Engine.Settings));
            yield return ids;
            if (ids.Value is not PlayerCredentials device)
            {
                Engine.Log.Warning("Error Device not recognised");
                yield break;
            }
            nextTime = lasttime.AddHours(duration);
            TimeSpan ahead = nextTime - currentTime;
            LoadIndex();
            DateTimeOffset dueUtc = Engine.WallClock.GetUtcNow() + ahead;
            ServiceCall<PostedNotifications> post = Engine.Online.Notifications.Post(Payload(device.PlayerId, dueUtc));
            yield return post;
            if (post.Error is not null)
            {
                Engine.Log.Warning("Notification Falied to post");
                SaveTime();
                yield break;
            }
            Engine.Log.Info($"------- notification {NotificationIndex} posted, due {dueUtc:u}");
            GoToNextNotification();
            lasttime = nextTime;
            if (--count <= 0)
            {
                SaveTime();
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
        ServiceCall<PostedNotifications> post = Engine.Online.Notifications.Post(Payload(device.PlayerId, Engine.WallClock.GetUtcNow().AddSeconds(seconds)));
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

    private NotificationPayload Payload(string playerId, DateTimeOffset dueUtc)
    {
        int i = NotificationIndex;
        string text = i < LocalNotifications.Count ? LocalNotifications[i] : "";
        bool coins = i < RewardTypeList.Count && RewardTypeList[i] == RewardType.Coins;
        Dictionary<string, string>? data = coins
            ? new() { ["coins"] = (i < RewardCoins.Count ? RewardCoins[i] : 0).ToString(CultureInfo.InvariantCulture) }
            : null;
        return new NotificationPayload(new Dictionary<string, string> { ["en"] = text }, data, [playerId],
            dueUtc.UtcDateTime.ToString(SendAfterFormat, CultureInfo.InvariantCulture));
    }
}
