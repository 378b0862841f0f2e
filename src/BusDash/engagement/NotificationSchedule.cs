namespace BusDash.Engagement;

/// <summary>What one scheduling pass posts: <see cref="Count"/> notifications, the first <c>duration</c> hours after <see cref="LastTime"/>.</summary>
public readonly record struct SchedulePlan(int Count, DateTimeOffset LastTime);

/// <summary>
/// How a scheduling pass tops the schedule up to <c>total</c> notifications ahead, <c>duration</c>
/// hours apart. Every time is an instant (kept in UTC), so a change of the local clocks, such as
/// daylight saving time, moves nothing.
/// </summary>
public static class NotificationSchedule
{
    /// <param name="now">the moment the pass starts</param>
    /// <param name="saved">the due time of the last notification scheduled by earlier runs; null on a first pass, or when it cannot be read</param>
    /// <returns>null when the last notification scheduled lies ahead by no more than one period: nothing is posted in this run</returns>
    public static SchedulePlan? Plan(DateTimeOffset now, DateTimeOffset? saved, int duration, int total)
    {
        if (saved is not DateTimeOffset last)
            return new SchedulePlan(total, now);
        double h = (last - now).TotalHours;
        if (h / duration > 1)
        {
            // The new notifications continue the existing schedule, on its whole hours.
            int r = (int)Math.Round(h, MidpointRounding.ToEven);
            int extra = r % duration != 0 ? duration - r % duration : 0;
            int count = Math.Clamp((total * duration - (int)Math.Truncate(h)) / duration, 0, total);
            return new SchedulePlan(count, now.AddHours(duration * (total - count) - extra));
        }
        return h <= 0 ? new SchedulePlan(total, now) : null;
    }

    /// <summary>The saved time <paramref name="count"/> periods (at least one) after <paramref name="last"/>, as a pass that posted them would leave it.</summary>
    public static DateTimeOffset Advance(DateTimeOffset last, int count, int duration)
    {
        do
            last = last.AddHours(duration);
        while (--count > 0);
        return last;
    }
}
