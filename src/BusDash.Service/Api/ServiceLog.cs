/*
 * Declares the API's log lines as extension methods on ILogger, whose bodies the logging source
 * generator writes from the attributes. Placeholders are matched to parameters by name, ignoring
 * case, so renaming a parameter means renaming its placeholder too. The lines that begin with
 * "operator:" record actions on players, scores, notifications, backups and documents, and the
 * rest follow play and faults.
 */
using Microsoft.Extensions.Logging;

namespace BusDash.Service.Api;

/// <summary>What the API logs.</summary>
internal static partial class ServiceLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "player {PlayerId} signed in")]
    public static partial void SignedIn(this ILogger logger, string playerId);

    /// <summary>
    /// Logged at Debug, as scheduling is, so a logger whose minimum is Information drops it.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Debug, Message = "player {PlayerId} scored {Score}: best {Best}, rank {Rank}")]
    public static partial void Scored(this ILogger logger, string playerId, long score, int best, long rank);

    [LoggerMessage(Level = LogLevel.Information, Message = "player {PlayerId} unlocked {AchievementId}")]
    public static partial void Unlocked(this ILogger logger, string playerId, string achievementId);

    /// <summary>
    /// The "o" format writes the time in round-trip form with its offset, so the line doesn't
    /// depend on the server's culture.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Debug, Message = "player {PlayerId} scheduled {Count} notification(s) for {SendAfter:o}")]
    public static partial void Scheduled(this ILogger logger, string playerId, int count, DateTimeOffset sendAfter);

    [LoggerMessage(Level = LogLevel.Warning, Message = "player {PlayerId} may not schedule more: {Max} waiting")]
    public static partial void ScheduleFull(this ILogger logger, string playerId, int max);

    /// <summary>
    /// The exception has no placeholder: the generator hands it to the logger as the entry's
    /// exception, which keeps its stack trace. The status endpoint calls this behind a throttle, so
    /// repeated probes don't each write a line.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "the store cannot be read")]
    public static partial void StoreUnreadable(this ILogger logger, Exception e);

    [LoggerMessage(Level = LogLevel.Warning, Message = "player {PlayerId} posted {Score} over its best {Best}, refused: {Reason}")]
    public static partial void Implausible(this ILogger logger, string playerId, long score, int best, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "operator: score of player {PlayerId} removed")]
    public static partial void ScoreRemoved(this ILogger logger, string playerId);

    /// <summary>
    /// The action is set straight after the player's id, so the caller must pass words that
    /// complete that sentence.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "operator: player {PlayerId} {Action}")]
    public static partial void Banned(this ILogger logger, string playerId, string action);

    [LoggerMessage(Level = LogLevel.Information, Message = "operator: player {PlayerId} renamed from {Before} to {After}")]
    public static partial void Renamed(this ILogger logger, string playerId, string before, string after);

    [LoggerMessage(Level = LogLevel.Information, Message = "operator: notification sent to {Recipients} player(s); {Full} had {Max} waiting and were left out")]
    public static partial void Broadcast(this ILogger logger, int recipients, int full, int max);

    [LoggerMessage(Level = LogLevel.Information, Message = "operator: backup {Name} made ({Bytes} bytes)")]
    public static partial void BackedUp(this ILogger logger, string name, long bytes);

    /// <summary>
    /// The configuration page calls this only once a save has succeeded, with "form", "text" or
    /// "restore" as the way it was made.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "operator: {Path} saved from the console ({How})")]
    public static partial void DocumentSaved(this ILogger logger, string path, string how);
}
