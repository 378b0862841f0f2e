/*
 * Drives a LogThrottle with a hand-moved clock, checking that each kind of line has its own wait
 * and its own count held back.
 */
using BusDash.Service.Monitoring;

namespace BusDash.Server.Tests;

public sealed class LogThrottleTests
{
    [Fact]
    public void The_first_line_of_a_kind_is_written_at_once_and_the_next_a_minute_later_with_the_count_held_back()
    {
        var clock = new ManualClock();
        var throttle = new LogThrottle(clock);

        Assert.Equal((true, 0L), Allow(throttle, "text"));
        Assert.Equal((false, 1L), Allow(throttle, "text"));
        Assert.Equal((false, 2L), Allow(throttle, "text"));
        Assert.Equal((true, 0L), Allow(throttle, "store"));
        // One second short of the interval the line is still held; at exactly the interval it
        // passes, reports 3 and counts afresh.
        clock.Advance(LogThrottle.Interval - TimeSpan.FromSeconds(1));
        Assert.Equal((false, 3L), Allow(throttle, "text"));
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal((true, 3L), Allow(throttle, "text"));
        Assert.Equal((false, 1L), Allow(throttle, "text"));
        Assert.Equal((true, 0L), Allow(throttle, "store"));
    }

    /// <summary>
    /// Tuple elements are evaluated left to right, so heldBack is set before it is read.
    /// </summary>
    private static (bool, long) Allow(LogThrottle throttle, string kind) => (throttle.Allow(kind, out long heldBack), heldBack);
}
