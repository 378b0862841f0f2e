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
        store = new FlakyStore(new SqliteServiceStore(folder.File("services.db")));
        server = ServiceServer.StartAsync(new ServerOptions { Store = store, Clock = clock }).GetAwaiter().GetResult();
    }

    public string Address => server.Address;

    /// <summary>How many of the next marks as opened fail.</summary>
    public int OpenedFailures
    {
        get => Volatile.Read(ref store.Failures);
        set => Volatile.Write(ref store.Failures, value);
    }

    /// <summary>The marks as opened asked for so far, failed or not.</summary>
    public int OpenedCalls => Volatile.Read(ref store.Calls);

    public static FlakyService Start(TimeProvider clock) => new(clock);

    public void Dispose()
    {
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }

    private sealed class FlakyStore(IServiceStore inner) : IServiceStore
    {
        public int Failures;
        public int Calls;

        public NotificationRecord? Mark(string playerId, long notificationId, bool opened, DateTimeOffset now)
        {
            if (opened)
            {
                Interlocked.Increment(ref Calls);
                if (Interlocked.Decrement(ref Failures) >= 0)
                    throw new IOException("the disk failed");
                Interlocked.Increment(ref Failures);
            }
            return inner.Mark(playerId, notificationId, opened, now);
        }

        public void CreatePlayer(string playerId, string name, byte[] tokenHash, DateTimeOffset now) => inner.CreatePlayer(playerId, name, tokenHash, now);

        public PlayerRecord? FindPlayerByToken(byte[] tokenHash) => inner.FindPlayerByToken(tokenHash);

        public IReadOnlyList<string> UnknownPlayers(IReadOnlyList<string> playerIds) => inner.UnknownPlayers(playerIds);

        public void RenamePlayer(string playerId, string name) => inner.RenamePlayer(playerId, name);

        public ScoreSubmission SubmitScore(string playerId, int score, DateTimeOffset now) => inner.SubmitScore(playerId, score, now);

        public Leaderboard Leaderboard(string playerId, int count) => inner.Leaderboard(playerId, count);

        public IReadOnlyList<AchievementRecord> Achievements(string playerId, IReadOnlyList<string> catalogue) => inner.Achievements(playerId, catalogue);

        public AchievementRecord Unlock(string playerId, string achievementId, DateTimeOffset now, out bool newlyUnlocked) => inner.Unlock(playerId, achievementId, now, out newlyUnlocked);

        public IReadOnlyList<NotificationRecord>? AddNotifications(NewNotification notification, DateTimeOffset now, int maxScheduled) => inner.AddNotifications(notification, now, maxScheduled);

        public IReadOnlyList<NotificationRecord> Undelivered(string playerId) => inner.Undelivered(playerId);

        public IReadOnlyList<NotificationRecord> Unopened(string playerId, DateTimeOffset dueBy) => inner.Unopened(playerId, dueBy);
    }
}
