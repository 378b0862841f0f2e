using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace BusDash.Service.Store;

/// <summary>
/// The store's writes, one writer at a time as SQLite takes them, many to a commit: the writer takes
/// the writes waiting, runs each in a savepoint of one transaction and commits them together with one
/// sync of the log. Each write is answered only once that commit is on disk; one that throws is rolled
/// back to its savepoint alone and answered with its exception. Waiting here rather than in SQLite's
/// busy handler spares the writers its sleeps, and one sync for many writes is what lets a busy
/// server keep up with synchronous=FULL. Before each commit the store's check runs: when it throws,
/// nothing of the batch is committed and every write of it is answered with its exception.
/// </summary>
internal sealed class WriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 128;

    private readonly Channel<IWrite> waiting = Channel.CreateUnbounded<IWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Func<SqliteConnection> open;
    private readonly Action beforeCommit;
    private readonly Task writer;

    public WriteQueue(Func<SqliteConnection> open, Action beforeCommit)
    {
        this.open = open;
        this.beforeCommit = beforeCommit;
        writer = Task.Run(WriteAllAsync);
    }

    private interface IWrite
    {
        /// <summary>False when its caller gave up before it ran: it is not run at all.</summary>
        bool Start();

        void Run(SqliteConnection connection);

        void Answer();

        void Fail(Exception e);
    }

    public Task<T> RunAsync<T>(Func<SqliteConnection, T> write, CancellationToken cancel)
    {
        var job = new Write<T>(write, cancel);
        return waiting.Writer.TryWrite(job) ? job.Answered : Task.FromException<T>(new ObjectDisposedException(nameof(WriteQueue)));
    }

    /// <summary>Takes no more writes and waits for those taken.</summary>
    public async ValueTask DisposeAsync()
    {
        waiting.Writer.TryComplete();
        await writer.ConfigureAwait(false);
    }

    private async Task WriteAllAsync()
    {
        var batch = new List<IWrite>(MaxBatch);
        while (await waiting.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (batch.Count < MaxBatch && waiting.Reader.TryRead(out IWrite? job))
            {
                if (job.Start())
                    batch.Add(job);
            }
            if (batch.Count > 0)
                Commit(batch);
            batch.Clear();
        }
    }

    private void Commit(List<IWrite> batch)
    {
        var written = new List<IWrite>(batch.Count);
        try
        {
            using SqliteConnection connection = open();
            using SqliteTransaction transaction = connection.BeginTransaction();
            foreach (IWrite job in batch)
            {
                transaction.Save("write");
                try
                {
                    job.Run(connection);
                    transaction.Release("write");
                    written.Add(job);
                }
                catch (Exception e) when (e is SqliteException or InvalidOperationException or ArgumentException or IOException)
                {
                    transaction.Rollback("write");
                    transaction.Release("write");
                    job.Fail(e);
                }
            }
            beforeCommit();
            transaction.Commit();
        }
        catch (Exception e)
        {
            // Nothing of this batch is known to be on disk: no write of it is answered as saved.
            foreach (IWrite job in batch)
                job.Fail(e);
            return;
        }
        foreach (IWrite job in written)
            job.Answer();
    }

    private sealed class Write<T>(Func<SqliteConnection, T> write, CancellationToken cancel) : IWrite
    {
        private readonly TaskCompletionSource<T> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T result = default!;

        public Task<T> Answered => answer.Task;

        public bool Start() => !cancel.IsCancellationRequested || !answer.TrySetCanceled(cancel);

        public void Run(SqliteConnection connection) => result = write(connection);

        public void Answer() => answer.TrySetResult(result);

        public void Fail(Exception e) => answer.TrySetException(e);
    }
}
