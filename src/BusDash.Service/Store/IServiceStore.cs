namespace BusDash.Service.Store;

/// <summary>
/// Everything the service keeps. The endpoints hold no state of their own between requests, so
/// several copies of the server can share one store. A call answers once its write is durable.
/// </summary>
public interface IServiceStore
{
    Task CreatePlayerAsync(string playerId, string name, byte[] tokenHash, DateTimeOffset now, CancellationToken cancel);

    /// <summary>The player whose token hashes to <paramref name="tokenHash"/>, revoked or not, or null.</summary>
    Task<PlayerRecord?> FindPlayerByTokenAsync(byte[] tokenHash, CancellationToken cancel);

    /// <summary>Starts the player's token's lifetime again at <paramref name="now"/>; a revoked token stays revoked.</summary>
    Task RenewTokenAsync(string playerId, DateTimeOffset now, CancellationToken cancel);

    /// <summary>Revokes the player's token: it names the player no more. False when there is no such player.</summary>
    Task<bool> RevokeTokensAsync(string playerId, DateTimeOffset now, CancellationToken cancel);

    /// <summary>Which of <paramref name="playerIds"/> name no player.</summary>
    Task<IReadOnlyList<string>> UnknownPlayersAsync(IReadOnlyList<string> playerIds, CancellationToken cancel);

    Task RenamePlayerAsync(string playerId, string name, CancellationToken cancel);

    Task<ScoreSubmission> SubmitScoreAsync(string playerId, int score, DateTimeOffset now, CancellationToken cancel);

    Task<Leaderboard> LeaderboardAsync(string playerId, int count, CancellationToken cancel);

    Task<IReadOnlyList<AchievementRecord>> AchievementsAsync(string playerId, IReadOnlyList<string> catalogue, CancellationToken cancel);

    Task<Unlocking> UnlockAsync(string playerId, string achievementId, DateTimeOffset now, CancellationToken cancel);

    /// <summary>Schedules one notification for each recipient; null, and none scheduled, when a recipient already has <paramref name="maxScheduled"/> waiting.</summary>
    Task<IReadOnlyList<NotificationRecord>?> AddNotificationsAsync(NewNotification notification, DateTimeOffset now, int maxScheduled, CancellationToken cancel);

    /// <summary>The player's notifications not delivered yet, the soonest first.</summary>
    Task<IReadOnlyList<NotificationRecord>> UndeliveredAsync(string playerId, CancellationToken cancel);

    /// <summary>
    /// The player's notifications due by <paramref name="dueBy"/> and not opened yet, delivered or not,
    /// the soonest first: one stays on offer until the player opens it.
    /// </summary>
    Task<IReadOnlyList<NotificationRecord>> UnopenedAsync(string playerId, DateTimeOffset dueBy, CancellationToken cancel);

    /// <summary>
    /// Marks the player's notification delivered, or opened (and so delivered); a mark made again keeps
    /// the first one's time. Null when the player has none of that id.
    /// </summary>
    Task<NotificationRecord?> MarkAsync(string playerId, long notificationId, bool opened, DateTimeOffset now, CancellationToken cancel);

    /// <summary>How many players there are, and how many of them have a score.</summary>
    Task<StoreCounts> CountsAsync(CancellationToken cancel);

    /// <summary>
    /// Reads the store and, with <paramref name="write"/>, writes to it durably; throws when either fails
    /// (a <see cref="StoreUnavailableException"/> with the reason, where the store can tell it).
    /// </summary>
    Task ProbeAsync(bool write, DateTimeOffset now, CancellationToken cancel);
}

public sealed record PlayerRecord(string Id, string Name)
{
    /// <summary>When the token's lifetime last began (its sign-in or its last renewal); null when it never did, as for a token older than lifetimes.</summary>
    public DateTimeOffset? TokenRenewedAt { get; init; }

    /// <summary>When the token was revoked; null while it is not.</summary>
    public DateTimeOffset? TokenRevokedAt { get; init; }
}

public sealed record ScoreSubmission(int Best, bool Improved, long Rank);

public sealed record LeaderboardEntry(long Rank, string Name, int Score);

/// <summary>The top entries, and the asking player's own standing (null before a first score).</summary>
public sealed record Leaderboard(IReadOnlyList<LeaderboardEntry> Top, long Players, LeaderboardEntry? Own);

public sealed record AchievementRecord(string Id, DateTimeOffset? UnlockedAt);

/// <summary>An achievement after an unlocking, and whether this unlocking was its first.</summary>
public sealed record Unlocking(AchievementRecord Achievement, bool Newly);

public sealed record StoreCounts(long Players, long Scores);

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
