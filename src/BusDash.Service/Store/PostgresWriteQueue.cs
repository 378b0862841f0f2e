using System.Threading.Channels;
using Npgsql;

namespace BusDash.Service.Store;

/// <summary>
/// The PostgreSQL store's writes, many to a commit: a writer takes the writes waiting and runs them
/// in one transaction, whose commit answers them all, so one flush of the server's log serves many
/// writes. Each write is answered only once the commit that holds it has returned. Unlike SQLite's one
/// writer, a few writers run side by side, each on a connection of its own, as every statement is a
/// round trip to the server that one writer would wait out alone; a player's writes all go to one of
/// them (by its id), so that they keep their order and two writers of this copy never wait for each
/// other's lock on a player. When one of them
/// fails (a constraint, a deadlock with another copy of the server) the transaction is rolled back
/// and each write of it runs again in a transaction of its own: only the failing write fails, and one
/// that another copy deadlocked is tried again. A write whose caller gave up before it ran is not run;
/// once running it is not cut short, as that would undo the others of its transaction.
/// </summary>
internal sealed class PostgresWriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 128;
    private const int Attempts = 3;
    private const int Writers = 4;

    private readonly Channel<IWrite>[] waiting;
    private readonly NpgsqlDataSource source;
    private readonly Task[] writers;

    public PostgresWriteQueue(NpgsqlDataSource source)
    {
        this.source = source;
        waiting = [.. Enumerable.Range(0, Writers).Select(_ => Channel.CreateUnbounded<IWrite>(new UnboundedChannelOptions { SingleReader = true }))];
        writers = [.. waiting.Select(w => Task.Run(() => WriteAllAsync(w.Reader)))];
    }

    private interface IWrite
    {
        /// <summary>False when its caller gave up before it ran: it is not run at all.</summary>
        bool Start();

        Task RunAsync(PostgresWrite write);

        void Answer();

        void Fail(Exception e);
    }

    /// <summary>Queues <paramref name="write"/>, of the player <paramref name="playerId"/>, for the writer that takes that player's writes.</summary>
    public Task<T> RunAsync<T>(string playerId, Func<PostgresWrite, Task<T>> write, CancellationToken cancel)
    {
        var job = new Write<T>(write, cancel);
        ChannelWriter<IWrite> queue = waiting[(int)((uint)StringComparer.Ordinal.GetHashCode(playerId) % Writers)].Writer;
        return queue.TryWrite(job) ? job.Answered : Task.FromException<T>(new ObjectDisposedException(nameof(PostgresWriteQueue)));
    }

    /// <summary>Takes no more writes and waits for those taken.</summary>
    public async ValueTask DisposeAsync()
    {
        foreach (Channel<IWrite> queue in waiting)
            queue.Writer.TryComplete();
        await Task.WhenAll(writers).ConfigureAwait(false);
    }

    private async Task WriteAllAsync(ChannelReader<IWrite> queue)
    {
        var batch = new List<IWrite>(MaxBatch);
        while (await queue.WaitToReadAsync().ConfigureAwait(false))
        {
            while (batch.Count < MaxBatch && queue.TryRead(out IWrite? job))
            {
                if (job.Start())
                    batch.Add(job);
            }
            if (batch.Count > 0)
                await CommitAsync(batch).ConfigureAwait(false);
            batch.Clear();
        }
    }

    private async Task CommitAsync(List<IWrite> batch)
    {
        NpgsqlConnection connection;
        try
        {
            connection = await source.OpenConnectionAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            foreach (IWrite job in batch)
                job.Fail(e);
            return;
        }
        await using (connection.ConfigureAwait(false))
        {
            if (batch.Count == 1 || !await TogetherAsync(connection, batch).ConfigureAwait(false))
            {
                foreach (IWrite job in batch)
                    await AloneAsync(connection, job).ConfigureAwait(false);
            }
        }
    }

    /// <summary>
    /// Runs the writes in one transaction and answers them once it is committed; false, with the
    /// transaction rolled back and none answered, when one of them failed.
    /// </summary>
    private static async Task<bool> TogetherAsync(NpgsqlConnection connection, List<IWrite> batch)
    {
        var write = new PostgresWrite(connection);
        NpgsqlTransaction transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
        await using (transaction.ConfigureAwait(false))
        {
            try
            {
                foreach (IWrite job in batch)
                    await job.RunAsync(write).ConfigureAwait(false);
            }
#pragma warning disable CA1031 // whatever one write threw, each is then run alone and answered with its own outcome
            catch (Exception)
#pragma warning restore CA1031
            {
                if (connection.FullState == System.Data.ConnectionState.Open)
                    await transaction.RollbackAsync().ConfigureAwait(false);
                return false;
            }
            try
            {
                await write.FinishAsync().ConfigureAwait(false);
                await transaction.CommitAsync().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Whether the commit was made is not known: no write of it is answered as saved, nor made again.
                foreach (IWrite job in batch)
                    job.Fail(e);
                return true;
            }
        }
        foreach (IWrite job in batch)
            job.Answer();
        return true;
    }

    private static async Task AloneAsync(NpgsqlConnection connection, IWrite job)
    {
        for (int attempt = 1; ; attempt++)
        {
            var write = new PostgresWrite(connection);
            try
            {
                NpgsqlTransaction transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
                await using (transaction.ConfigureAwait(false))
                {
                    await job.RunAsync(write).ConfigureAwait(false);
                    await write.FinishAsync().ConfigureAwait(false);
                    await transaction.CommitAsync().ConfigureAwait(false);
                }
                job.Answer();
                return;
            }
            catch (PostgresException e) when (e.IsTransient && attempt < Attempts && connection.FullState == System.Data.ConnectionState.Open)
            {
                // A deadlock or serialization failure with another copy's transaction: this one was rolled back whole.
            }
#pragma warning disable CA1031 // the write's failure is its caller's answer
            catch (Exception e)
#pragma warning restore CA1031
            {
                job.Fail(e);
                return;
            }
        }
    }

    private sealed class Write<T>(Func<PostgresWrite, Task<T>> write, CancellationToken cancel) : IWrite
    {
        private readonly TaskCompletionSource<T> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T result = default!;

        public Task<T> Answered => answer.Task;

        public bool Start() => !cancel.IsCancellationRequested || !answer.TrySetCanceled(cancel);

        public async Task RunAsync(PostgresWrite context) => result = await write(context).ConfigureAwait(false);

        public void Answer() => answer.TrySetResult(result);

        public void Fail(Exception e) => answer.TrySetException(e);
    }
}
