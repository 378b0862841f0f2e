namespace BusDash.Service.Store;

/// <summary>
/// Everything the service keeps. The endpoints hold no state of their own between requests, so
/// several copies of the server can share one store.
/// </summary>
public interface IServiceStore
{
    void CreatePlayer(string playerId, string name, byte[] tokenHash, DateTimeOffset now);

    /// <summary>The player whose token hashes to <paramref name="tokenHash"/>, or null.</summary>
    PlayerRecord? FindPlayerByToken(byte[] tokenHash);

    /// <summary>Which of <paramref name="playerIds"/> name no player.</summary>
    IReadOnlyList<string> UnknownPlayers(IReadOnlyList<string> playerIds);

    void RenamePlayer(string playerId, string name);

    ScoreSubmission SubmitScore(string playerId, int score, DateTimeOffset now);

    Leaderboard Leaderboard(string playerId, int count);

    IReadOnlyList<AchievementRecord> Achievements(string playerId, IReadOnlyList<string> catalogue);

    AchievementRecord Unlock(string playerId, string achievementId, DateTimeOffset now, out bool newlyUnlocked);

    /// <summary>Schedules one notification for each recipient; null when a recipient already has <paramref name="maxScheduled"/> waiting.</summary>
    IReadOnlyList<NotificationRecord>? AddNotifications(NewNotification notification, DateTimeOffset now, int maxScheduled);

    /// <summary>The player's notifications not delivered yet, the soonest first.</summary>
    IReadOnlyList<NotificationRecord> Undelivered(string playerId);

    /// <summary>
    /// The player's notifications due by <paramref name="dueBy"/> and not opened yet, delivered or not,
    /// the soonest first: one stays on offer until the player opens it.
    /// </summary>
    IReadOnlyList<NotificationRecord> Unopened(string playerId, DateTimeOffset dueBy);

    /// <summary>
    /// Marks the player's notification delivered, or opened (and so delivered); a mark made again keeps
    /// the first one's time. Null when the player has none of that id.
    /// </summary>
    NotificationRecord? Mark(string playerId, long notificationId, bool opened, DateTimeOffset now);
}

public sealed record PlayerRecord(string Id, string Name);

public sealed record ScoreSubmission(int Best, bool Improved, long Rank);

public sealed record LeaderboardEntry(long Rank, string Name, int Score);

/// <summary>The top entries, and the asking player's own standing (null before a first score).</summary>
public sealed record Leaderboard(IReadOnlyList<LeaderboardEntry> Top, long Players, LeaderboardEntry? Own);

public sealed record AchievementRecord(string Id, DateTimeOffset? UnlockedAt);

public sealed record NewNotification(
    IReadOnlyDictionary<string, string> Contents,
    IReadOnlyDictionary<string, string>? Data,
    IReadOnlyList<string> PlayerIds,
    DateTimeOffset SendAfter,
    string SenderId);

public sealed record NotificationRecord(
    long Id,
    string PlayerId,
    IReadOnlyDictionary<string, string> Contents,
    IReadOnlyDictionary<string, string>? Data,
    DateTimeOffset SendAfter,
    DateTimeOffset? DeliveredAt,
    DateTimeOffset? OpenedAt);
