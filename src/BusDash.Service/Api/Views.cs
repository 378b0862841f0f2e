/*
 * Turns store records into the API's answers, deriving each state from which timestamps are set.
 */
using System.Globalization;
using BusDash.Service.Store;

namespace BusDash.Service.Api;

/// <summary>The store's records as the API answers them; times in UTC with milliseconds.</summary>
internal static class Views
{
    /// <summary>
    /// Converting to UTC first is what makes the literal Z true: 12:00:00.9999 at +02:00 becomes
    /// 10:00:00.999Z, cut rather than rounded.
    /// </summary>
    public static string Time(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    public static AchievementAnswer Achievement(AchievementRecord a, bool? newlyUnlocked = null) =>
        new(a.Id, a.UnlockedAt is not null, a.UnlockedAt is { } at ? Time(at) : null, newlyUnlocked);

    public static LeaderboardRow Row(LeaderboardEntry e) => new(e.Rank, e.Name, e.Score);

    /// <summary>
    /// Opened is tested first, so a notification both delivered and opened reads "opened".
    /// </summary>
    public static NotificationAnswer Notification(NotificationRecord n) => new(
        n.Id,
        n.Contents,
        n.Data,
        Time(n.SendAfter),
        n.OpenedAt is not null ? "opened" : n.DeliveredAt is not null ? "delivered" : "scheduled",
        n.DeliveredAt is { } d ? Time(d) : null,
        n.OpenedAt is { } o ? Time(o) : null);
}
