namespace BusDash.Service.Api;

// The API's answers, as the game reads them: their JSON names are the snake_case of these.

internal sealed record StatusAnswer(string Status);

internal sealed record SignedIn(string PlayerId, string Token, string Name);

internal sealed record PlayerAnswer(string PlayerId, string Name);

internal sealed record ScoreAnswer(int Best, bool Improved, long Rank);

internal sealed record LeaderboardRow(long Rank, string Name, int Score);

internal sealed record LeaderboardAnswer(IReadOnlyList<LeaderboardRow> Top, long Players, LeaderboardRow? Own);

/// <summary>An achievement; <see cref="NewlyUnlocked"/> only in the answer to an unlocking, null in a list.</summary>
internal sealed record AchievementAnswer(string Id, bool Unlocked, string? UnlockedAt, bool? NewlyUnlocked);

internal sealed record AchievementsAnswer(IReadOnlyList<AchievementAnswer> Achievements);

internal sealed record NotificationsAdded(IReadOnlyList<long> Ids, int Recipients);

/// <summary>A notification with its state: "scheduled", "delivered" or "opened".</summary>
internal sealed record NotificationAnswer(
    long Id,
    IReadOnlyDictionary<string, string> Contents,
    IReadOnlyDictionary<string, string>? Data,
    string SendAfter,
    string Status,
    string? DeliveredAt,
    string? OpenedAt);

internal sealed record NotificationsAnswer(IReadOnlyList<NotificationAnswer> Notifications);

/// <summary>A player as the operator sees it; <see cref="Score"/> is its best, kept aside while it is banned.</summary>
internal sealed record OperatorPlayer(string PlayerId, string Name, string CreatedAt, int? Score, bool Banned, string? BannedAt);

/// <summary>A page of players; <see cref="Next"/> is the "after" of the next page, null on the last.</summary>
internal sealed record OperatorPlayers(IReadOnlyList<OperatorPlayer> Players, string? Next);

/// <summary>How many players a notification to everyone reached, and how many already had the most waiting.</summary>
internal sealed record OperatorBroadcast(int Recipients, int Full);

internal sealed record OperatorBackupFile(string File, long Bytes, string MadeAt);

internal sealed record OperatorBackups(string Folder, IReadOnlyList<OperatorBackupFile> Backups);
