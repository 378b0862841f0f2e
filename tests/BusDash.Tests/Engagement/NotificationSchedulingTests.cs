using System.Globalization;
using BusDash.Engagement;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Online;
using BusDash.Engine.Settings;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engagement;

/// <summary>The scheduling pass at start, against the embedded service: how many notifications it posts, when they are due and which texts they carry.</summary>
[LongRunning]
public sealed class NotificationSchedulingTests : IDisposable
{
    private static readonly TimeSpan Slack = TimeSpan.FromMinutes(2);
    private readonly GameRunner game = new(embeddedService: true);

    private int Posted => game.Log.Count(l => l.Contains("------- notification ", StringComparison.Ordinal) && l.Contains(" posted, due ", StringComparison.Ordinal));

    /// <summary>Launches with the real start-up road and waits until <paramref name="posts"/> posts have succeeded (and a little more, to see that no other follows).</summary>
    private HeadlessHost Run(int posts, Action<NotificationController>? scene = null)
    {
        HeadlessHost host = game.Launch(new FixedPlatform(NetworkReachability.ViaLocalAreaNetwork));
        scene?.Invoke(NotificationController.instance!);
        Assert.True(host.RunUntil(() => game.Log.Any(l => l.StartsWith("initOneSignalLocally", StringComparison.Ordinal)), 10), string.Join("\n", game.Log));
        host.RunUntil(() => Posted >= posts, 10);
        host.RunFor(2);
        Assert.Equal(posts, Posted);
        return host;
    }

    private IReadOnlyList<ScheduledNotification> Scheduled(HeadlessHost host)
    {
        ServiceCall<NotificationList> call = game.Engine.Online.Notifications.Scheduled();
        Assert.True(host.RunUntil(() => call.IsDone, 10));
        Assert.Null(call.Error);
        return call.Value!.Notifications;
    }

    private void Saved(DateTime notificationTime, int index = 0)
    {
        game.Engine.Settings.SetString(SavedKeys.NotificationTime, notificationTime.ToString(CultureInfo.CurrentCulture));
        game.Engine.Settings.SetInt(SavedKeys.LastUsedNotificationID, index);
    }

    private static void AssertDue(DateTime expectedLocal, ScheduledNotification n) =>
        Assert.InRange(n.SendAfter.UtcDateTime, expectedLocal.ToUniversalTime() - Slack, expectedLocal.ToUniversalTime() + Slack);

    [Fact]
    public void The_first_run_schedules_one_notification_48_hours_ahead_and_keeps_its_time()
    {
        DateTime start = DateTime.Now;
        HeadlessHost host = Run(1);

        ScheduledNotification only = Assert.Single(Scheduled(host));
        AssertDue(start.AddHours(48), only);
        SettingsStore prefs = game.Engine.Settings;
        Assert.Equal("false", prefs.GetString(SavedKeys.NotificationFirstTime));
        Assert.Equal(1, prefs.GetInt(SavedKeys.LastUsedNotificationID));
        DateTime saved = DateTime.Parse(prefs.GetString(SavedKeys.NotificationTime), CultureInfo.CurrentCulture);
        Assert.InRange(saved, start.AddHours(48) - Slack, start.AddHours(48) + Slack);
        Assert.Equal("500", only.Data!["coins"]);
        Assert.InRange(LoggedDue() - only.SendAfter, TimeSpan.FromSeconds(-1), TimeSpan.FromSeconds(1));
    }

    /// <summary>The moment the log gives for the first post, read as the UTC time its "Z" claims.</summary>
    private DateTimeOffset LoggedDue()
    {
        string line = game.Log.First(l => l.Contains(" posted, due ", StringComparison.Ordinal));
        string due = line[(line.IndexOf(" posted, due ", StringComparison.Ordinal) + " posted, due ".Length)..];
        return DateTimeOffset.ParseExact(due, "u", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
    }

    /// <summary>Runs some hours after a first start that scheduled one notification 48 h ahead.</summary>
    [Theory]
    [InlineData(10, 0)]
    [InlineData(50, 1)]
    public void A_later_run_tops_the_schedule_up_only_when_the_last_notification_is_due(int hoursLater, int posts)
    {
        Run(1);
        DateTime start = DateTime.Now;
        Saved(start.AddHours(48 - hoursLater), 1);

        HeadlessHost host = Run(posts);

        IReadOnlyList<ScheduledNotification> scheduled = Scheduled(host);
        Assert.Equal(1 + posts, scheduled.Count);
        if (posts == 1)
            AssertDue(start.AddHours(48), scheduled[^1]);
    }

    [Fact]
    public void With_five_ahead_and_the_last_due_in_100_hours_two_more_follow_it_on_the_whole_period()
    {
        Run(1);
        List<long> before = [.. Scheduled(game.Host).Select(n => n.Id)];
        DateTime start = DateTime.Now;
        Saved(start.AddHours(100));

        HeadlessHost host = Run(2, push => push.TotalNotivationsCount = 5);

        ScheduledNotification[] added = [.. Scheduled(host).Where(n => !before.Contains(n.Id))];
        Assert.Equal(2, added.Length);
        AssertDue(start.AddHours(148), added[0]);
        AssertDue(start.AddHours(196), added[1]);
        DateTime saved = DateTime.Parse(game.Engine.Settings.GetString(SavedKeys.NotificationTime), CultureInfo.CurrentCulture);
        Assert.InRange(saved, start.AddHours(196) - Slack, start.AddHours(196) + Slack);
    }

    /// <summary>The saved index picks the text; after the last text the cycle starts again, and an index outside the list counts as 0.</summary>
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(9, 0, 1)]
    [InlineData(-1, 0, 1)]
    public void The_texts_are_used_in_a_cycle_across_runs(int savedIndex, int usedText, int nextIndex)
    {
        Run(1);
        Saved(DateTime.Now.AddHours(-1), savedIndex);

        HeadlessHost host = Run(1);

        NotificationController push = NotificationController.instance!;
        ScheduledNotification last = Scheduled(host)[^1];
        Assert.Equal(push.LocalNotifications[usedText], last.Contents["en"]);
        Assert.Equal(push.RewardTypeList[usedText] == NotificationController.RewardType.Coins, last.Data?.ContainsKey("coins") ?? false);
        Assert.Equal(nextIndex, game.Engine.Settings.GetInt(SavedKeys.LastUsedNotificationID));
    }

    [Fact]
    public void Offline_the_chain_ends_without_a_device_and_keeps_the_saved_time()
    {
        HeadlessHost host = game.Launch(new FixedPlatform(NetworkReachability.ViaLocalAreaNetwork), services: DeploymentSettings.NoHost);
        Assert.True(host.RunUntil(() => game.Log.Any(l => l.EndsWith("Error Device not recognised", StringComparison.Ordinal)), 10));
        Assert.Equal(0, Posted);
        Assert.Equal("false", game.Engine.Settings.GetString(SavedKeys.NotificationFirstTime));
    }

    public void Dispose() => game.Dispose();
}
