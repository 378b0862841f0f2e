using Microsoft.Extensions.Time.Testing;

namespace BusDash.Tests.Support;

/// <summary>Wall clocks that stand still until a test moves them, in time zones made here, so no result depends on the machine's date, time or zone.</summary>
public static class TestClocks
{
    /// <summary>A Friday morning two days before <see cref="Central"/> moves to summer time.</summary>
    public static readonly DateTimeOffset Start = new(2026, 3, 27, 9, 0, 0, TimeSpan.Zero);

    /// <summary>When <see cref="Central"/>'s clocks go from 02:00 to 03:00: Sunday 29 March 2026, 01:00 UTC.</summary>
    public static readonly DateTimeOffset SummerTimeStarts = new(2026, 3, 29, 1, 0, 0, TimeSpan.Zero);

    /// <summary>UTC+1, and UTC+2 from the last Sunday of March at 02:00 to the last Sunday of October at 03:00.</summary>
    public static TimeZoneInfo Central { get; } = TimeZoneInfo.CreateCustomTimeZone("Test Central", TimeSpan.FromHours(1), "Test Central", "Test Central", "Test Central Summer",
    [
        TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
    ]);

    /// <summary>A clock standing at <paramref name="start"/> (default <see cref="Start"/>) in <see cref="Central"/>.</summary>
    public static FakeTimeProvider At(DateTimeOffset? start = null)
    {
        var clock = new FakeTimeProvider(start ?? Start);
        clock.SetLocalTimeZone(Central);
        return clock;
    }
}
