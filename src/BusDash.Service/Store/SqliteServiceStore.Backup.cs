using Microsoft.Data.Sqlite;

namespace BusDash.Service.Store;

/// <summary>
/// A copy of the live database by VACUUM INTO: one read transaction, so the copy is the database as
/// of its start while writers go on in the write-ahead log; the copy is compact and holds no log.
/// </summary>
public sealed partial class SqliteServiceStore : IStoreBackup
{
    public string DatabaseFile { get; }

    public async Task CopyToAsync(string file, CancellationToken cancel)
    {
        SqliteConnection connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using (connection.ConfigureAwait(false))
        {
            SqliteCommand command = Command(connection, "VACUUM INTO $file;", [("$file", file)]);
            await using (command.ConfigureAwait(false))
                await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // VACUUM INTO leaves its file to the system's cache; a backup answered as made is on disk. There
        // is no asynchronous sync of a file to disk: it waits on a worker.
        await Task.Run(() =>
        {
            using var written = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
            written.Flush(flushToDisk: true);
        }, cancel).ConfigureAwait(false);
    }
}
