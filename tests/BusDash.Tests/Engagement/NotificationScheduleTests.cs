using BusDash.Engagement;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engagement;

/// <summary>The scheduling policy on its own: how many notifications a pass posts and after which due time, for a saved time some hours from now.</summary>
public sealed class NotificationScheduleTests
{
    private static readonly DateTimeOffset Now = TestClocks.Start;

    /// <param name="hoursAhead">the saved time minus now</param>
    /// <param name="count">-1: nothing is posted in this run</param>
    /// <param name="lastHours">the due time the first new notification follows, in hours from now</param>
    [Theory]
    [InlineData(48, 1, 38, -1, 0)]
    [InlineData(48, 1, 48, -1, 0)]
    [InlineData(48, 1, 0.5, -1, 0)]
    [InlineData(48, 1, 0, 1, 0)]
    [InlineData(48, 1, -2, 1, 0)]
    [InlineData(48, 1, -500, 1, 0)]
    [InlineData(48, 5, 100, 2, 100)]
    [InlineData(48, 5, 96, 3, 96)]
    [InlineData(48, 5, 97.4, 2, 97)]
    [InlineData(48, 5, 240, 0, 240)]
    [InlineData(48, 1, 48.5, 0, 48)]
    [InlineData(48, 5, 1000, 0, 232)]
    [InlineData(24, 3, 30, 1, 30)]
    public void A_later_pass_continues_the_schedule_on_its_whole_periods(int duration, int total, double hoursAhead, int count, double lastHours)
    {
        SchedulePlan? plan = NotificationSchedule.Plan(Now, Now.AddHours(hoursAhead), duration, total);

        Assert.Equal(count < 0 ? null : new SchedulePlan(count, Now.AddHours(lastHours)), plan);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_first_pass_or_a_time_that_cannot_be_read_schedules_the_whole_count_from_now(int total) =>
        Assert.Equal(new SchedulePlan(total, Now), NotificationSchedule.Plan(Now, null, 48, total));

    /// <summary>checkNotificationTime's step: one period a count, and one at least.</summary>
    [Theory]
    [InlineData(3, 48, 144)]
    [InlineData(1, 48, 48)]
    [InlineData(0, 48, 48)]
    [InlineData(-2, 24, 24)]
    [InlineData(2, 24, 48)]
    public void Advancing_moves_the_time_by_whole_periods(int count, int duration, int hours) =>
        Assert.Equal(Now.AddHours(hours), NotificationSchedule.Advance(Now, count, duration));
}
