namespace BusDash.Service.Store;

/// <summary>
/// Everything the service keeps. The endpoints hold no state of their own between requests, so
/// several copies of the server can share one store. A call answers once its write is durable.
/// </summary>
public interface IServiceStore
{
    Task CreatePlayerAsync(string playerId, string name, byte[] tokenHash, DateTimeOffset now, CancellationToken cancel);

    /// <summary>The player whose token hashes to <paramref name="tokenHash"/>, or null.</summary>
    Task<PlayerRecord?> FindPlayerByTokenAsync(byte[] tokenHash, CancellationToken cancel);

    /// <summary>Which of <paramref name="playerIds"/> name no player.</summary>
    Task<IReadOnlyList<string>> UnknownPlayersAsync(IReadOnlyList<string> playerIds, CancellationToken cancel);

    Task RenamePlayerAsync(string playerId, string name, CancellationToken cancel);

    /// <summary>
    /// Keeps <paramref name="score"/> as the player's best when it is higher and within
    /// <paramref name="limits"/>; a banned player's score, and one beyond the limits, is refused
    /// (<see cref="ScoreSubmission.Refused"/>) and the best stays.
    /// </summary>
    Task<ScoreSubmission> SubmitScoreAsync(string playerId, int score, ScoreLimits limits, DateTimeOffset now, CancellationToken cancel);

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

    /// <summary>The player with its standing, for an operator; null when there is none of that id.</summary>
    Task<PlayerDetails?> PlayerAsync(string playerId, CancellationToken cancel);

    /// <summary>Players for an operator, by id from <see cref="PlayerQuery.After"/> on, those whose name holds <see cref="PlayerQuery.NameContains"/> (in any case).</summary>
    Task<IReadOnlyList<PlayerDetails>> FindPlayersAsync(PlayerQuery query, CancellationToken cancel);

    /// <summary>Takes the player's score off the leaderboard (a later post starts anew, as a first one); false when it had none.</summary>
    Task<bool> RemoveScoreAsync(string playerId, CancellationToken cancel);

    /// <summary>
    /// Bans the player (its score leaves the board and it can post none) or lifts its ban (its score
    /// comes back); banning again keeps the first ban's time. Null when there is no such player.
    /// </summary>
    Task<PlayerDetails?> SetBannedAsync(string playerId, bool banned, DateTimeOffset now, CancellationToken cancel);

    /// <summary>
    /// Schedules the notification for every player not banned, or for those active since
    /// <see cref="NewBroadcast.ActiveSince"/>; a player who already has <paramref name="maxScheduled"/> waiting is left out.
    /// </summary>
    Task<Broadcast> BroadcastAsync(NewBroadcast notification, DateTimeOffset now, int maxScheduled, CancellationToken cancel);

    /// <summary>How many players there are, and how many of them have a score.</summary>
    Task<StoreCounts> CountsAsync(CancellationToken cancel);

    /// <summary>The figures of the operator's overview at <paramref name="now"/>: players, those active in the last day and week, scores, notifications.</summary>
    Task<StoreOverview> OverviewAsync(DateTimeOffset now, CancellationToken cancel);

    /// <summary>The top <paramref name="count"/> of the board with each player's id, ranked as the board ranks them.</summary>
    Task<IReadOnlyList<BoardEntry>> BoardAsync(int count, CancellationToken cancel);

    /// <summary>The operator's latest <paramref name="count"/> notifications to players, each with how many it reached, were delivered and were opened.</summary>
    Task<IReadOnlyList<SentNotification>> OperatorNotificationsAsync(int count, CancellationToken cancel);

    /// <summary>Reads the store and, with <paramref name="write"/>, writes to it durably; throws when either fails.</summary>
    Task ProbeAsync(bool write, DateTimeOffset now, CancellationToken cancel);
}

public sealed record PlayerRecord(string Id, string Name);

/// <summary>The player's best after a post, and why the post was refused (null when it was not).</summary>
public sealed record ScoreSubmission(int Best, bool Improved, long Rank)
{
    public ScoreRefusal? Refused { get; init; }
}

/// <summary>Why a score was not kept: <see cref="Banned"/>, or beyond the limits with the reason.</summary>
public sealed record ScoreRefusal(bool Banned, string Reason);

/// <summary>
/// How far a player's score may rise: in one post, in any hour, and at its first post. The game posts
/// its running total, so a post rises by what the races since the last post paid.
/// </summary>
public sealed record ScoreLimits(int MaxFirstScore, int MaxRisePerPost, int MaxRisePerHour)
{
    /// <summary>No limit: every score is taken.</summary>
    public static ScoreLimits None { get; } = new(int.MaxValue, int.MaxValue, int.MaxValue);
}

/// <summary>A player as an operator sees it: its best (kept aside while it is banned) and its ban.</summary>
public sealed record PlayerDetails(string Id, string Name, DateTimeOffset CreatedAt, int? Score, DateTimeOffset? BannedAt);

/// <summary>A page of players: at most <see cref="Count"/>, ids after <see cref="After"/>, names holding <see cref="NameContains"/>, only the banned ones with <see cref="BannedOnly"/>.</summary>
public sealed record PlayerQuery(string? NameContains, string? After, int Count, bool BannedOnly = false);

/// <summary>A notification from the operator to every player, or to those active (signed in, scored, unlocked, scheduled, received) since <see cref="ActiveSince"/>.</summary>
public sealed record NewBroadcast(
    IReadOnlyDictionary<string, string> Contents,
    IReadOnlyDictionary<string, string>? Data,
    DateTimeOffset SendAfter,
    DateTimeOffset? ActiveSince);

/// <summary>How many players a broadcast reached, and how many it left out for having too many notifications waiting.</summary>
public sealed record Broadcast(int Recipients, int Full);

public sealed record LeaderboardEntry(long Rank, string Name, int Score);

/// <summary>The top entries, and the asking player's own standing (null before a first score).</summary>
public sealed record Leaderboard(IReadOnlyList<LeaderboardEntry> Top, long Players, LeaderboardEntry? Own);

public sealed record AchievementRecord(string Id, DateTimeOffset? UnlockedAt);

/// <summary>An achievement after an unlocking, and whether this unlocking was its first.</summary>
public sealed record Unlocking(AchievementRecord Achievement, bool Newly);

public sealed record StoreCounts(long Players, long Scores);

/// <summary>The operator's overview: players (active: as a broadcast counts them), scores on the board and kept aside for bans, notifications waiting, delivered and opened.</summary>
public sealed record StoreOverview(long Players, long ActiveLastDay, long ActiveLastWeek, long Banned, long Scores, long NotificationsWaiting, long NotificationsDelivered, long NotificationsOpened);

/// <summary>A row of the board as the operator sees it: with the player's id.</summary>
public sealed record BoardEntry(long Rank, string PlayerId, string Name, int Score);

/// <summary>One notification the operator sent: when, its texts and data, and how it fared among its recipients.</summary>
public sealed record SentNotification(
    DateTimeOffset CreatedAt,
    DateTimeOffset SendAfter,
    IReadOnlyDictionary<string, string> Contents,
    IReadOnlyDictionary<string, string>? Data,
    long Recipients,
    long Delivered,
    long Opened);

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
