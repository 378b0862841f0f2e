using Microsoft.Data.Sqlite;

namespace BusDash.Service.Store;

public sealed partial class SqliteServiceStore
{
    private readonly object writeLock = new();

    /// <summary>
    /// A write transaction, one at a time in this process. SQLite lets one writer in at a time anyway;
    /// queueing here spares the others its busy handler's sleeps, which made the slowest answers under
    /// load hundreds of milliseconds long.
    /// </summary>
    private WriteTransaction BeginWrite(SqliteConnection connection)
    {
        Monitor.Enter(writeLock);
        try
        {
            return new WriteTransaction(connection.BeginTransaction(), writeLock);
        }
        catch
        {
            Monitor.Exit(writeLock);
            throw;
        }
    }

    private sealed class WriteTransaction(SqliteTransaction transaction, object writeLock) : IDisposable
    {
        public void Commit() => transaction.Commit();

        public void Dispose()
        {
            transaction.Dispose();
            Monitor.Exit(writeLock);
        }
    }
}
