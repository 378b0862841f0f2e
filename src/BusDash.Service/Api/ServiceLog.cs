using Microsoft.Extensions.Logging;

namespace BusDash.Service.Api;

/// <summary>What the API logs.</summary>
internal static partial class ServiceLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "player {PlayerId} signed in")]
    public static partial void SignedIn(this ILogger logger, string playerId);

    [LoggerMessage(Level = LogLevel.Debug, Message = "player {PlayerId} scored {Score}: best {Best}, rank {Rank}")]
    public static partial void Scored(this ILogger logger, string playerId, long score, int best, long rank);

    [LoggerMessage(Level = LogLevel.Information, Message = "player {PlayerId} unlocked {AchievementId}")]
    public static partial void Unlocked(this ILogger logger, string playerId, string achievementId);

    [LoggerMessage(Level = LogLevel.Debug, Message = "player {PlayerId} scheduled {Count} notification(s) for {SendAfter:o}")]
    public static partial void Scheduled(this ILogger logger, string playerId, int count, DateTimeOffset sendAfter);

    [LoggerMessage(Level = LogLevel.Warning, Message = "player {PlayerId} may not schedule more: {Max} waiting")]
    public static partial void ScheduleFull(this ILogger logger, string playerId, int max);

    [LoggerMessage(Level = LogLevel.Error, Message = "the store cannot be read")]
    public static partial void StoreUnreadable(this ILogger logger, Exception e);

    [LoggerMessage(Level = LogLevel.Warning, Message = "refused a request body holding {Kind}: it is not text ({HeldBack} more refused so since the last such line)")]
    public static partial void InvalidText(this ILogger logger, string kind, long heldBack);

    [LoggerMessage(Level = LogLevel.Error, Message = "a call refused with 503: {Reason} ({HeldBack} more refused so since the last such line)")]
    public static partial void StoreUnavailable(this ILogger logger, string reason, long heldBack);

    [LoggerMessage(Level = LogLevel.Information, Message = "player {PlayerId} revoked its token")]
    public static partial void Revoked(this ILogger logger, string playerId);
}
