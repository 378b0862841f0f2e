namespace BusDash.Service.Store;

/// <summary>
/// A store whose database is still being opened (it may wait on a lock, and checks every page): the
/// server starts at once and serves its documents. A call to the store waits for the opening a
/// little (<see cref="Wait"/>, as a database that opens at once takes a moment all the same), and is
/// then refused with a <see cref="StoreUnavailableException"/> that says to ask again shortly. A
/// database that cannot be opened leaves every call refused with the reason. Disposing it disposes
/// the store once it is open. Its backups are the opened store's.
/// </summary>
public sealed class OpeningStore : IServiceStore, IStoreBackup, IAsyncDisposable
{
    /// <summary>When a caller refused while the database opens had best ask again.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(5);

    /// <summary>How long a call waits for the opening before it is refused.</summary>
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(2);

    private readonly Task<IServiceStore?> opening;
    private readonly string cannotOpen;
    private readonly TimeProvider waitClock;

    /// <param name="databaseFile">The database's file, whose folder keeps the backups.</param>
    /// <param name="opening">The store once open, or null when it cannot be (its opener says why elsewhere); it does not throw.</param>
    /// <param name="cannotOpen">The reason every call is refused with when <paramref name="opening"/> gives no store.</param>
    /// <param name="waitClock">The clock of the calls' wait: the system's, whatever clock the service's own times come from.</param>
    public OpeningStore(string databaseFile, Task<IServiceStore?> opening, string cannotOpen, TimeProvider waitClock) =>
        (DatabaseFile, this.opening, this.cannotOpen, this.waitClock) = (Path.GetFullPath(databaseFile), opening, cannotOpen, waitClock);

    public string DatabaseFile { get; }

    public Task CreatePlayerAsync(string playerId, string name, byte[] tokenHash, DateTimeOffset now, CancellationToken cancel) =>
        Call(store => store.CreatePlayerAsync(playerId, name, tokenHash, now, cancel), cancel);

    public Task<PlayerRecord?> FindPlayerByTokenAsync(byte[] tokenHash, CancellationToken cancel) => Call(store => store.FindPlayerByTokenAsync(tokenHash, cancel), cancel);

    public Task RenewTokenAsync(string playerId, DateTimeOffset now, CancellationToken cancel) => Call(store => store.RenewTokenAsync(playerId, now, cancel), cancel);

    public Task<bool> RevokeTokensAsync(string playerId, DateTimeOffset now, CancellationToken cancel) => Call(store => store.RevokeTokensAsync(playerId, now, cancel), cancel);

    public Task<IReadOnlyList<string>> UnknownPlayersAsync(IReadOnlyList<string> playerIds, CancellationToken cancel) =>
        Call(store => store.UnknownPlayersAsync(playerIds, cancel), cancel);

    public Task RenamePlayerAsync(string playerId, string name, CancellationToken cancel) => Call(store => store.RenamePlayerAsync(playerId, name, cancel), cancel);

    public Task<ScoreSubmission> SubmitScoreAsync(string playerId, int score, ScoreLimits limits, DateTimeOffset now, CancellationToken cancel) =>
        Call(store => store.SubmitScoreAsync(playerId, score, limits, now, cancel), cancel);

    public Task<Leaderboard> LeaderboardAsync(string playerId, int count, CancellationToken cancel) => Call(store => store.LeaderboardAsync(playerId, count, cancel), cancel);

    public Task<IReadOnlyList<AchievementRecord>> AchievementsAsync(string playerId, IReadOnlyList<string> catalogue, CancellationToken cancel) =>
        Call(store => store.AchievementsAsync(playerId, catalogue, cancel), cancel);

    public Task<Unlocking> UnlockAsync(string playerId, string achievementId, DateTimeOffset now, CancellationToken cancel) =>
        Call(store => store.UnlockAsync(playerId, achievementId, now, cancel), cancel);

    public Task<IReadOnlyList<NotificationRecord>?> AddNotificationsAsync(NewNotification notification, DateTimeOffset now, int maxScheduled, CancellationToken cancel) =>
        Call(store => store.AddNotificationsAsync(notification, now, maxScheduled, cancel), cancel);

    public Task<IReadOnlyList<NotificationRecord>> UndeliveredAsync(string playerId, CancellationToken cancel) => Call(store => store.UndeliveredAsync(playerId, cancel), cancel);

    public Task<IReadOnlyList<NotificationRecord>> UnopenedAsync(string playerId, DateTimeOffset dueBy, CancellationToken cancel) =>
        Call(store => store.UnopenedAsync(playerId, dueBy, cancel), cancel);

    public Task<NotificationRecord?> MarkAsync(string playerId, long notificationId, bool opened, DateTimeOffset now, CancellationToken cancel) =>
        Call(store => store.MarkAsync(playerId, notificationId, opened, now, cancel), cancel);

    public Task<PlayerDetails?> PlayerAsync(string playerId, CancellationToken cancel) => Call(store => store.PlayerAsync(playerId, cancel), cancel);

    public Task<IReadOnlyList<PlayerDetails>> FindPlayersAsync(PlayerQuery query, CancellationToken cancel) => Call(store => store.FindPlayersAsync(query, cancel), cancel);

    public Task<bool> RemoveScoreAsync(string playerId, CancellationToken cancel) => Call(store => store.RemoveScoreAsync(playerId, cancel), cancel);

    public Task<PlayerDetails?> SetBannedAsync(string playerId, bool banned, DateTimeOffset now, CancellationToken cancel) =>
        Call(store => store.SetBannedAsync(playerId, banned, now, cancel), cancel);

    public Task<Broadcast> BroadcastAsync(NewBroadcast notification, DateTimeOffset now, int maxScheduled, CancellationToken cancel) =>
        Call(store => store.BroadcastAsync(notification, now, maxScheduled, cancel), cancel);

    public Task<StoreCounts> CountsAsync(CancellationToken cancel) => Call(store => store.CountsAsync(cancel), cancel);

    public Task<StoreOverview> OverviewAsync(DateTimeOffset now, CancellationToken cancel) => Call(store => store.OverviewAsync(now, cancel), cancel);

    public Task<IReadOnlyList<BoardEntry>> BoardAsync(int count, CancellationToken cancel) => Call(store => store.BoardAsync(count, cancel), cancel);

    public Task<IReadOnlyList<SentNotification>> OperatorNotificationsAsync(int count, CancellationToken cancel) =>
        Call(store => store.OperatorNotificationsAsync(count, cancel), cancel);

    public Task ProbeAsync(bool write, DateTimeOffset now, CancellationToken cancel) => Call(store => store.ProbeAsync(write, now, cancel), cancel);

    public Task CopyToAsync(string file, CancellationToken cancel) =>
        Call(store => store is IStoreBackup backup ? backup.CopyToAsync(file, cancel) : throw new StoreUnavailableException("the service's database makes no backups"), cancel);

    /// <summary>Disposes the store once it is open: at once when it is, else when the opening ends, without waiting for it.</summary>
    public async ValueTask DisposeAsync()
    {
        if (!opening.IsCompleted)
        {
            _ = opening.ContinueWith(async opened => await DisposeOpened(await opened.ConfigureAwait(false)).ConfigureAwait(false),
                CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            return;
        }
        await DisposeOpened(await opening.ConfigureAwait(false)).ConfigureAwait(false);
    }

    private static async Task DisposeOpened(IServiceStore? store)
    {
        if (store is IAsyncDisposable disposable)
            await disposable.DisposeAsync().ConfigureAwait(false);
    }

    private async Task<T> Call<T>(Func<IServiceStore, Task<T>> call, CancellationToken cancel) =>
        await call(await OpenAsync(cancel).ConfigureAwait(false)).ConfigureAwait(false);

    private async Task Call(Func<IServiceStore, Task> call, CancellationToken cancel) =>
        await call(await OpenAsync(cancel).ConfigureAwait(false)).ConfigureAwait(false);

    private async Task<IServiceStore> OpenAsync(CancellationToken cancel)
    {
        try
        {
            return await opening.WaitAsync(Wait, waitClock, cancel).ConfigureAwait(false) ?? throw new StoreUnavailableException(cannotOpen);
        }
        catch (TimeoutException e)
        {
            throw new StoreUnavailableException("the service's database is being opened", e, RetryAfter);
        }
    }
}
