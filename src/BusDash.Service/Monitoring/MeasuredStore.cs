/*
 * Wraps another store and passes every call on with its arguments unchanged, recording how long
 * each took. Each method hands Timed a label and a delegate that calls the inner store; Timed runs
 * it, returns its result and reports the elapsed time to the metrics, whether the call succeeds or
 * throws. Exceptions reach the caller as they were thrown. Only score submissions do more: those
 * the store accepts are also counted. The wrapper keeps no state of its own and does not dispose
 * the inner store.
 */
using System.Diagnostics;
using BusDash.Service.Store;

namespace BusDash.Service.Monitoring;

/// <summary>A store whose every call is timed into <see cref="ServiceMetrics"/>, failed calls too.</summary>
internal sealed class MeasuredStore(IServiceStore inner, ServiceMetrics metrics) : IServiceStore
{
    /// <summary>
    /// Timed needs a delegate with a result, so calls that return a plain Task give back a true
    /// that nobody reads.
    /// </summary>
    public Task CreatePlayerAsync(string playerId, string name, byte[] tokenHash, DateTimeOffset now, CancellationToken cancel) =>
        Timed("create_player", async () =>
        {
            await inner.CreatePlayerAsync(playerId, name, tokenHash, now, cancel).ConfigureAwait(false);
            return true;
        });

    public Task<PlayerRecord?> FindPlayerByTokenAsync(byte[] tokenHash, CancellationToken cancel) =>
        Timed("find_player_by_token", () => inner.FindPlayerByTokenAsync(tokenHash, cancel));

    public Task<IReadOnlyList<string>> UnknownPlayersAsync(IReadOnlyList<string> playerIds, CancellationToken cancel) =>
        Timed("unknown_players", () => inner.UnknownPlayersAsync(playerIds, cancel));

    public Task RenamePlayerAsync(string playerId, string name, CancellationToken cancel) =>
        Timed("rename_player", async () =>
        {
            await inner.RenamePlayerAsync(playerId, name, cancel).ConfigureAwait(false);
            return true;
        });

    /// <summary>
    /// The count comes after the timed call: a refused score is timed but not counted, and a call
    /// that throws never reaches the counter.
    /// </summary>
    public async Task<ScoreSubmission> SubmitScoreAsync(string playerId, int score, ScoreLimits limits, DateTimeOffset now, CancellationToken cancel)
    {
        ScoreSubmission submitted = await Timed("submit_score", () => inner.SubmitScoreAsync(playerId, score, limits, now, cancel)).ConfigureAwait(false);
        if (submitted.Refused is null)
            metrics.ScoreSubmitted();
        return submitted;
    }

    public Task<Leaderboard> LeaderboardAsync(string playerId, int count, CancellationToken cancel) =>
        Timed("leaderboard", () => inner.LeaderboardAsync(playerId, count, cancel));

    public Task<IReadOnlyList<AchievementRecord>> AchievementsAsync(string playerId, IReadOnlyList<string> catalogue, CancellationToken cancel) =>
        Timed("achievements", () => inner.AchievementsAsync(playerId, catalogue, cancel));

    public Task<Unlocking> UnlockAsync(string playerId, string achievementId, DateTimeOffset now, CancellationToken cancel) =>
        Timed("unlock", () => inner.UnlockAsync(playerId, achievementId, now, cancel));

    public Task<IReadOnlyList<NotificationRecord>?> AddNotificationsAsync(NewNotification notification, DateTimeOffset now, int maxScheduled, CancellationToken cancel) =>
        Timed("add_notifications", () => inner.AddNotificationsAsync(notification, now, maxScheduled, cancel));

    public Task<IReadOnlyList<NotificationRecord>> UndeliveredAsync(string playerId, CancellationToken cancel) =>
        Timed("undelivered", () => inner.UndeliveredAsync(playerId, cancel));

    public Task<IReadOnlyList<NotificationRecord>> UnopenedAsync(string playerId, DateTimeOffset dueBy, CancellationToken cancel) =>
        Timed("unopened", () => inner.UnopenedAsync(playerId, dueBy, cancel));

    public Task<NotificationRecord?> MarkAsync(string playerId, long notificationId, bool opened, DateTimeOffset now, CancellationToken cancel) =>
        Timed("mark", () => inner.MarkAsync(playerId, notificationId, opened, now, cancel));

    public Task<PlayerDetails?> PlayerAsync(string playerId, CancellationToken cancel) => Timed("player", () => inner.PlayerAsync(playerId, cancel));

    public Task<IReadOnlyList<PlayerDetails>> FindPlayersAsync(PlayerQuery query, CancellationToken cancel) =>
        Timed("find_players", () => inner.FindPlayersAsync(query, cancel));

    public Task<bool> RemoveScoreAsync(string playerId, CancellationToken cancel) => Timed("remove_score", () => inner.RemoveScoreAsync(playerId, cancel));

    /// <summary>
    /// Bans and their lifting go through one store method but are timed under separate labels.
    /// </summary>
    public Task<PlayerDetails?> SetBannedAsync(string playerId, bool banned, DateTimeOffset now, CancellationToken cancel) =>
        Timed(banned ? "ban" : "unban", () => inner.SetBannedAsync(playerId, banned, now, cancel));

    public Task<Broadcast> BroadcastAsync(NewBroadcast notification, DateTimeOffset now, int maxScheduled, CancellationToken cancel) =>
        Timed("broadcast", () => inner.BroadcastAsync(notification, now, maxScheduled, cancel));

    /// <summary>
    /// When this store is the one ServiceMetrics watches, each reading of the metrics makes this
    /// call and so adds a "counts" timing itself.
    /// </summary>
    public Task<StoreCounts> CountsAsync(CancellationToken cancel) => Timed("counts", () => inner.CountsAsync(cancel));

    public Task<StoreOverview> OverviewAsync(DateTimeOffset now, CancellationToken cancel) => Timed("overview", () => inner.OverviewAsync(now, cancel));

    public Task<IReadOnlyList<BoardEntry>> BoardAsync(int count, CancellationToken cancel) => Timed("board", () => inner.BoardAsync(count, cancel));

    public Task<IReadOnlyList<SentNotification>> OperatorNotificationsAsync(int count, CancellationToken cancel) =>
        Timed("operator_notifications", () => inner.OperatorNotificationsAsync(count, cancel));

    /// <summary>
    /// StoreHealthCheck probes with write set to true, so its probes through this store are timed
    /// as "probe_write".
    /// </summary>
    public Task ProbeAsync(bool write, DateTimeOffset now, CancellationToken cancel) =>
        Timed(write ? "probe_write" : "probe_read", async () =>
        {
            await inner.ProbeAsync(write, now, cancel).ConfigureAwait(false);
            return true;
        });

    /// <summary>
    /// The label selects a time series in the histogram, so it must come from a small fixed set of
    /// names; a player's id here would add a series for each player.
    /// </summary>
    private async Task<T> Timed<T>(string call, Func<Task<T>> run)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            // The await must stay inside the try: returning the task itself would run the finally
            // block at once and time only the start of the call.
            return await run().ConfigureAwait(false);
        }
        finally
        {
            // Reached on failure and cancellation too, so those durations are mixed with the
            // successful ones under the same label. A call of 3 ms is observed as 0.003 and falls
            // in the bucket up to 0.0032 s.
            metrics.StoreCall(call, Stopwatch.GetElapsedTime(start));
        }
    }
}
