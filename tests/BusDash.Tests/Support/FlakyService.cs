/*
 * Runs the real service over a SQLite store in a temporary folder, with a wrapper around the store
 * that can make marking notifications as opened fail a set number of times. A test sets
 * OpenedFailures, lets a client talk to Address, and reads OpenedCalls to see how often the mark
 * was tried. The two counters live in the wrapper and are shared between the test's thread and the
 * threads serving requests, hence the volatile and interlocked access. Disposal takes the server
 * down before the files beneath it.
 */
using BusDash.Service;
using BusDash.Service.Store;
using Microsoft.Data.Sqlite;

namespace BusDash.Tests.Support;

/// <summary>
/// The game's service on a loopback port of its own, on the test's clock, whose store fails to mark
/// notifications opened as often as the test says (the service then answers 500, as it does when
/// its disk fails), and counts every such mark it is asked for.
/// </summary>
public sealed class FlakyService : IDisposable
{
    private readonly TempDir folder = new();
    private readonly FlakyStore store;
    private readonly RunningServer server;

    private FlakyService(TimeProvider clock)
    {
        // The store is built first because the server receives it in its options; starting blocks,
        // so Address is ready once the constructor returns.
        store = new FlakyStore(new SqliteServiceStore(folder.File("services.db")));
        server = ServiceServer.StartAsync(new ServerOptions { Store = store, Clock = clock }).GetAwaiter().GetResult();
    }

    public string Address => server.Address;

    /// <summary>How many of the next marks as opened fail.</summary>
    public int OpenedFailures
    {
        // Reads back the failures still to come, not the number originally set: after setting 3
        // and one failed mark it gives 2.
        get => Volatile.Read(ref store.Failures);
        set => Volatile.Write(ref store.Failures, value);
    }

    /// <summary>The marks as opened asked for so far, failed or not.</summary>
    public int OpenedCalls => Volatile.Read(ref store.Calls);

    public static FlakyService Start(TimeProvider clock) => new(clock);

    public void Dispose()
    {
        // The order matters: the server stops first so that no request is using the database, then
        // the connection pools are emptied because pooled SQLite connections keep the file open,
        // and only then is the folder disposed. Clearing the pools affects every SQLite pool in
        // the process.
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }

    /// <summary>
    /// Changes only MarkAsync; every other operation goes to the inner store with its arguments
    /// untouched.
    /// </summary>
    private sealed class FlakyStore(IServiceStore inner) : IServiceStore
    {
        /// <summary>
        /// Plain fields rather than properties, because Interlocked and Volatile need a reference
        /// to the variable itself.
        /// </summary>
        public int Failures;
        public int Calls;

        public Task<NotificationRecord?> MarkAsync(string playerId, long notificationId, bool opened, DateTimeOffset now, CancellationToken cancel)
        {
            // Marks with opened false skip this block: they are neither counted nor made to fail.
            if (opened)
            {
                // Counted before the outcome is decided, so failed attempts and retries are
                // included.
                Interlocked.Increment(ref Calls);
                // Takes one failure from the budget in a single atomic step, so two requests at
                // once cannot spend the same one. With Failures at 2, the first call leaves 1 and
                // throws, the second leaves 0 and throws, and the third reaches -1 and goes on. A
                // throw happens before the inner store is called, so nothing is recorded for that
                // mark.
                if (Interlocked.Decrement(ref Failures) >= 0)
                    throw new IOException("the disk failed");
                // Gives back the decrement of a call that found no failure left, returning the
                // count from -1 to 0. Without it each successful mark would push the count lower,
                // and a later reading of OpenedFailures would be negative.
                Interlocked.Increment(ref Failures);
            }
            return inner.MarkAsync(playerId, notificationId, opened, now, cancel);
        }

        /// <summary>
        /// From here down each member hands its call straight to the inner store. A member added to
        /// IServiceStore needs a forwarding line here as well.
        /// </summary>
        public Task CreatePlayerAsync(string playerId, string name, byte[] tokenHash, DateTimeOffset now, CancellationToken cancel) => inner.CreatePlayerAsync(playerId, name, tokenHash, now, cancel);

        public Task<PlayerRecord?> FindPlayerByTokenAsync(byte[] tokenHash, CancellationToken cancel) => inner.FindPlayerByTokenAsync(tokenHash, cancel);

        public Task<IReadOnlyList<string>> UnknownPlayersAsync(IReadOnlyList<string> playerIds, CancellationToken cancel) => inner.UnknownPlayersAsync(playerIds, cancel);

        public Task RenamePlayerAsync(string playerId, string name, CancellationToken cancel) => inner.RenamePlayerAsync(playerId, name, cancel);

        public Task<ScoreSubmission> SubmitScoreAsync(string playerId, int score, ScoreLimits limits, DateTimeOffset now, CancellationToken cancel) => inner.SubmitScoreAsync(playerId, score, limits, now, cancel);

        public Task<PlayerDetails?> PlayerAsync(string playerId, CancellationToken cancel) => inner.PlayerAsync(playerId, cancel);

        public Task<IReadOnlyList<PlayerDetails>> FindPlayersAsync(PlayerQuery query, CancellationToken cancel) => inner.FindPlayersAsync(query, cancel);

        public Task<bool> RemoveScoreAsync(string playerId, CancellationToken cancel) => inner.RemoveScoreAsync(playerId, cancel);

        public Task<PlayerDetails?> SetBannedAsync(string playerId, bool banned, DateTimeOffset now, CancellationToken cancel) => inner.SetBannedAsync(playerId, banned, now, cancel);

        public Task<Broadcast> BroadcastAsync(NewBroadcast notification, DateTimeOffset now, int maxScheduled, CancellationToken cancel) => inner.BroadcastAsync(notification, now, maxScheduled, cancel);

        public Task<Leaderboard> LeaderboardAsync(string playerId, int count, CancellationToken cancel) => inner.LeaderboardAsync(playerId, count, cancel);

        public Task<IReadOnlyList<AchievementRecord>> AchievementsAsync(string playerId, IReadOnlyList<string> catalogue, CancellationToken cancel) => inner.AchievementsAsync(playerId, catalogue, cancel);

        public Task<Unlocking> UnlockAsync(string playerId, string achievementId, DateTimeOffset now, CancellationToken cancel) => inner.UnlockAsync(playerId, achievementId, now, cancel);

        public Task<IReadOnlyList<NotificationRecord>?> AddNotificationsAsync(NewNotification notification, DateTimeOffset now, int maxScheduled, CancellationToken cancel) => inner.AddNotificationsAsync(notification, now, maxScheduled, cancel);

        public Task<IReadOnlyList<NotificationRecord>> UndeliveredAsync(string playerId, CancellationToken cancel) => inner.UndeliveredAsync(playerId, cancel);

        public Task<IReadOnlyList<NotificationRecord>> UnopenedAsync(string playerId, DateTimeOffset dueBy, CancellationToken cancel) => inner.UnopenedAsync(playerId, dueBy, cancel);

        public Task<StoreCounts> CountsAsync(CancellationToken cancel) => inner.CountsAsync(cancel);

        public Task<StoreOverview> OverviewAsync(DateTimeOffset now, CancellationToken cancel) => inner.OverviewAsync(now, cancel);

        public Task<IReadOnlyList<BoardEntry>> BoardAsync(int count, CancellationToken cancel) => inner.BoardAsync(count, cancel);

        public Task<IReadOnlyList<SentNotification>> OperatorNotificationsAsync(int count, CancellationToken cancel) => inner.OperatorNotificationsAsync(count, cancel);

        public Task ProbeAsync(bool write, DateTimeOffset now, CancellationToken cancel) => inner.ProbeAsync(write, now, cancel);
    }
}
