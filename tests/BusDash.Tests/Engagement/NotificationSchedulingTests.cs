using System.Globalization;
using BusDash.Engagement;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Online;
using BusDash.Engine.Settings;
using BusDash.State;
using BusDash.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace BusDash.Tests.Engagement;

/// <summary>
/// The scheduling pass at start, against the embedded service, on a wall clock the test moves: how
/// many notifications it posts, when they are due, which texts they carry and what time it keeps.
/// </summary>
public sealed class NotificationSchedulingTests : IDisposable
{
    private readonly FakeTimeProvider clock = TestClocks.At();
    private readonly GameRunner game;

    public NotificationSchedulingTests() => game = new GameRunner(embeddedService: true, wallClock: clock);

    /// <summary>
    /// Counted from the current launch's log: a second run that posts nothing must give 0 although
    /// the first one posted.
    /// </summary>
    private int Posted => game.Log.Count(l => l.Contains("------- notification ", StringComparison.Ordinal) && l.Contains(" posted, due ", StringComparison.Ordinal));

    private DateTimeOffset Now => clock.GetUtcNow();

    private string SavedText => game.Engine.Settings.GetString(SavedKeys.NotificationTime);

    /// <summary>Launches with the real start-up road and waits until <paramref name="posts"/> posts have succeeded (and a little more, to see that no other follows).</summary>
    private HeadlessHost Run(int posts, Action<NotificationController>? scene = null)
    {
        HeadlessHost host = game.Launch(new FixedPlatform(NetworkReachability.ViaLocalAreaNetwork));
        // Changes the controller after the launch but before the test plays on, so the scheduling
        // pass works with the changed values.
        scene?.Invoke(NotificationController.instance!);
        Assert.True(host.RunUntil(() => game.Log.Any(l => l.StartsWith("initOneSignalLocally", StringComparison.Ordinal)), 10), string.Join("\n", game.Log));
        // The result is ignored on purpose: with 0 expected this returns at once, and with too few
        // the equality below reports the real count. The 2 s after it give a surplus post time to
        // appear.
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

    private void Saved(string notificationTime, int index = 0)
    {
        game.Engine.Settings.SetString(SavedKeys.NotificationTime, notificationTime);
        game.Engine.Settings.SetInt(SavedKeys.LastUsedNotificationID, index);
    }

    private void Saved(DateTimeOffset notificationTime, int index = 0) => Saved(SavedNotificationTime.Text(notificationTime), index);

    [Fact]
    public void The_first_run_schedules_one_notification_48_hours_ahead_and_keeps_its_time()
    {
        DateTimeOffset start = Now;
        HeadlessHost host = Run(1);

        ScheduledNotification only = Assert.Single(Scheduled(host));
        Assert.Equal(start.AddHours(48), only.SendAfter);
        SettingsStore prefs = game.Engine.Settings;
        Assert.Equal("false", prefs.GetString(SavedKeys.NotificationFirstTime));
        Assert.Equal(1, prefs.GetInt(SavedKeys.LastUsedNotificationID));
        Assert.Equal("2026-03-29T09:00:00.0000000Z", SavedText);
        Assert.Equal("500", only.Data!["coins"]);
        Assert.Equal(only.SendAfter, LoggedDue());
    }

    /// <summary>The moment the log gives for the first post, read as the UTC time its "Z" claims.</summary>
    private DateTimeOffset LoggedDue()
    {
        string line = game.Log.First(l => l.Contains(" posted, due ", StringComparison.Ordinal));
        // Takes what follows the marker up to the end of the line, which must be the bare time for
        // the exact parse to succeed.
        string due = line[(line.IndexOf(" posted, due ", StringComparison.Ordinal) + " posted, due ".Length)..];
        return DateTimeOffset.ParseExact(due, "u", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
    }

    /// <summary>
    /// Runs some hours after a first start that scheduled one notification 48 h ahead. The first start
    /// is two days before summer time begins in the clock's zone, so the runs 47 h and more later are
    /// after it: the schedule keeps to the hour all the same.
    /// </summary>
    [Theory]
    [InlineData(10, 0)]
    [InlineData(47, 0)]
    [InlineData(49, 1)]
    [InlineData(50, 1)]
    public void A_later_run_tops_the_schedule_up_only_when_the_last_notification_is_due(int hoursLater, int posts)
    {
        DateTimeOffset start = Now;
        Run(1);
        clock.Advance(TimeSpan.FromHours(hoursLater));

        HeadlessHost host = Run(posts);

        DateTimeOffset last = posts == 1 ? Now.AddHours(48) : start.AddHours(48);
        Assert.Equal(last, Scheduled(host)[^1].SendAfter);
        Assert.Equal(SavedNotificationTime.Text(last), SavedText);
    }

    [Fact]
    public void With_five_ahead_and_the_last_due_in_100_hours_two_more_follow_it_on_the_whole_period()
    {
        Run(1);
        List<long> before = [.. Scheduled(game.Host).Select(n => n.Id)];
        DateTimeOffset start = Now;
        Saved(start.AddHours(100));

        HeadlessHost host = Run(2, push => push.TotalNotivationsCount = 5);

        ScheduledNotification[] added = [.. Scheduled(host).Where(n => !before.Contains(n.Id))];
        Assert.Equal([start.AddHours(148), start.AddHours(196)], added.Select(n => n.SendAfter));
        Assert.Equal(SavedNotificationTime.Text(start.AddHours(196)), SavedText);
    }

    /// <summary>
    /// A time saved by an earlier version, the local time in the default text of the culture it ran
    /// under, ten hours ahead: read in the current culture, else in the invariant one, it keeps the
    /// schedule and is written again in the round-trip form. Unreadable in both, the schedule starts
    /// afresh, as on a first run, and says so.
    /// </summary>
    [Theory]
    [InlineData("dotted", "dotted", true)]
    [InlineData("invariant", "invariant", true)]
    [InlineData("invariant", "dotted", true)]
    [InlineData("year-first", "dotted", true)]
    [InlineData("dotted", "invariant", false)]
    [InlineData("dotted", "year-first", false)]
    public void A_time_saved_in_an_earlier_form_is_read_once_and_rewritten(string writtenIn, string readIn, bool readable)
    {
        Run(1);
        DateTimeOffset ahead = Now.AddHours(10);
        DateTime local = TimeZoneInfo.ConvertTime(ahead, TestClocks.Central).DateTime;
        string old = local.ToString(TestCultures.Named(writtenIn));
        Saved(old);

        using (TestCultures.Use(TestCultures.Named(readIn)))
            Run(readable ? 0 : 1);

        Assert.Equal(SavedNotificationTime.Text(readable ? ahead : Now.AddHours(48)), SavedText);
        Assert.Equal(readable, game.Log.Any(l => l.EndsWith($"------- saved notification time '{old}' rewritten as {SavedNotificationTime.Text(ahead)}", StringComparison.Ordinal)));
        Assert.Equal(!readable, game.Log.Any(l => l.EndsWith($"------- saved notification time '{old}' unreadable: the schedule starts afresh", StringComparison.Ordinal)));
    }

    /// <summary>Nothing that names no time keeps the schedule from going on: it starts afresh, and the next run reads what this one wrote.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("next Thursday")]
    [InlineData("31.02.2026 10:00:00")]
    [InlineData("2026-03-29T02:30:00")]
    public void An_unreadable_time_starts_the_schedule_afresh_and_is_replaced(string unreadable)
    {
        Run(1);
        Saved(unreadable);
        clock.Advance(TimeSpan.FromHours(1));

        HeadlessHost host = Run(1);

        Assert.Equal(Now.AddHours(48), Scheduled(host)[^1].SendAfter);
        Assert.Equal(SavedNotificationTime.Text(Now.AddHours(48)), SavedText);
        clock.Advance(TimeSpan.FromHours(10));
        Run(0);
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
        Saved(Now.AddHours(-1), savedIndex);

        HeadlessHost host = Run(1);

        NotificationController push = NotificationController.instance!;
        ScheduledNotification last = Scheduled(host)[^1];
        Assert.Equal(push.LocalNotifications[usedText], last.Contents["en"]);
        Assert.Equal(push.RewardTypeList[usedText] == NotificationController.RewardType.Coins, last.Data?.ContainsKey("coins") ?? false);
        Assert.Equal(nextIndex, game.Engine.Settings.GetInt(SavedKeys.LastUsedNotificationID));
    }

    /// <summary>
    /// After a first run whose notification is due 48 h on: moving the saved time on by whole periods
    /// posts nothing, and the next run's pass continues the schedule from the time moved on.
    /// </summary>
    [Theory]
    [InlineData(3, 192, 1)]
    [InlineData(1, 96, 3)]
    [InlineData(0, 96, 3)]
    [InlineData(-4, 96, 3)]
    public void checkNotificationTime_moves_the_saved_time_on_by_whole_periods_and_posts_nothing(int count, int savedHours, int postedNext)
    {
        DateTimeOffset start = Now;
        HeadlessHost host = Run(1);
        int scheduled = Scheduled(host).Count;

        NotificationController.instance!.checkNotificationTime(count);
        host.RunFor(2);

        Assert.Equal(SavedNotificationTime.Text(start.AddHours(savedHours)), SavedText);
        Assert.Equal(1, Posted);
        Assert.Equal(scheduled, Scheduled(host).Count);
        host = Run(postedNext, push => push.TotalNotivationsCount = 5);
        Assert.Equal(start.AddHours(savedHours + 48 * postedNext), Scheduled(host)[^1].SendAfter);
    }

    /// <summary>The time from the saved schedule time to now, read in whichever form it was saved: zero when there is none, or none that can be read.</summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("2026-03-27T09:00:00.0000000Z", 10)]
    [InlineData("2026-03-28T09:00:00.0000000Z", -14)]
    [InlineData("03/27/2026 13:30:00", 6.5)]
    [InlineData("next Thursday", 0)]
    [InlineData("", 0)]
    public void GetFromLastTimer_gives_the_time_since_the_saved_schedule_time(string? saved, double hours)
    {
        // Without the internet at start the scheduler is not set up, and saves no time of its own.
        game.Launch().RunFor(1);
        if (saved is not null)
            game.Engine.Settings.SetString(SavedKeys.NotificationTime, saved);
        clock.Advance(TimeSpan.FromHours(10));

        Assert.Equal(saved is not null, game.Engine.Settings.HasKey(SavedKeys.NotificationTime));
        Assert.Equal(TimeSpan.FromHours(hours), NotificationController.instance!.GetFromLastTimer());
    }

    [Fact]
    public void Offline_the_chain_ends_without_a_device_and_keeps_the_saved_time()
    {
        HeadlessHost host = game.Launch(new FixedPlatform(NetworkReachability.ViaLocalAreaNetwork), services: DeploymentSettings.NoHost);
        Assert.True(host.RunUntil(() => game.Log.Any(l => l.EndsWith("Error Device not recognised", StringComparison.Ordinal)), 10));
        Assert.Equal(0, Posted);
        Assert.Equal("false", game.Engine.Settings.GetString(SavedKeys.NotificationFirstTime));
        Assert.Equal(SavedNotificationTime.Text(Now), SavedText);
    }

    public void Dispose() => game.Dispose();
}
