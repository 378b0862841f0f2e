namespace BusDash.Engine.Online;

/// <summary>A player id and its secret token, and which service issued them.</summary>
public sealed record PlayerCredentials(string Service, string PlayerId, string Token)
{
    /// <summary>The token stays out of logs and dumps.</summary>
    public override string ToString() => $"player {PlayerId} of {Service}";
}

public sealed record ScoreResult(int Best, bool Improved, long Rank);

public sealed record LeaderboardRow(long Rank, string Name, int Score);

/// <summary>The top of the leaderboard, how many players it holds and the signed-in player's own row (null before a first score).</summary>
public sealed record LeaderboardPage(IReadOnlyList<LeaderboardRow> Top, long Players, LeaderboardRow? Own);

public sealed record AchievementState(string Id, bool Unlocked, DateTimeOffset? UnlockedAt, bool NewlyUnlocked);

public sealed record AchievementList(IReadOnlyList<AchievementState> Achievements);

/// <summary>
/// A push payload: texts by language ("en" at least), an optional data map returned on opening,
/// the recipients' player ids and the UTC due time as text ("dddd, dd MMMM yyyy HH:mm:ss", invariant).
/// </summary>
public sealed record NotificationPayload(
    IReadOnlyDictionary<string, string> Contents,
    IReadOnlyDictionary<string, string>? Data,
    IReadOnlyList<string> IncludePlayerIds,
    string SendAfter);

public sealed record PostedNotifications(IReadOnlyList<long> Ids);

/// <summary>A notification kept by the service; <see cref="Status"/> is "scheduled", "delivered" or "opened".</summary>
public sealed record ScheduledNotification(
    long Id,
    IReadOnlyDictionary<string, string> Contents,
    IReadOnlyDictionary<string, string>? Data,
    DateTimeOffset SendAfter,
    string Status);

public sealed record NotificationList(IReadOnlyList<ScheduledNotification> Notifications);

/// <summary>The answer of a call that returns nothing more than its success.</summary>
public sealed record Done
{
    public static Done Instance => new();
}
