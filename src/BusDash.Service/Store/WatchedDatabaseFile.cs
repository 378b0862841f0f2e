using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace BusDash.Service.Store;

/// <summary>
/// The database file the store opened, watched for being deleted or replaced while the service runs.
/// SQLite goes on writing into a file whose name is gone, and all of it is lost when the process
/// ends; so every commit and every health probe asks first whether the file at the path is still the
/// one opened. A connection of its own, opened with the store and kept for its life, holds the file
/// that was opened; SQLite compares it with what the path names now (SQLITE_FCNTL_HAS_MOVED).
/// </summary>
internal sealed partial class WatchedDatabaseFile : IDisposable
{
    private const int HasMovedControl = 20;

    private readonly string path;
    private readonly SqliteConnection opened;
    private readonly Lock gate = new();
    private string? gone;

    public WatchedDatabaseFile(string path, string connectionString)
    {
        this.path = path;
        opened = new SqliteConnection(new SqliteConnectionStringBuilder(connectionString) { Pooling = false }.ToString());
        opened.Open();
    }

    /// <summary>Why nothing more may be written, once the file was found gone; it stays so until the service is restarted.</summary>
    public string? Gone
    {
        get
        {
            lock (gate)
                return gone;
        }
    }

    /// <summary>Throws a <see cref="StoreUnavailableException"/> when the file at the path is no longer the one opened.</summary>
    public void ThrowIfGone()
    {
        lock (gate)
        {
            if (gone is null && HasMoved())
                gone = $"the database file {path} was deleted or replaced while the service ran; nothing more is written to it until the service is restarted";
            if (gone is not null)
                throw new StoreUnavailableException(gone);
        }
    }

    public void Dispose() => opened.Dispose();

    private bool HasMoved()
    {
        int moved = 0;
        try
        {
            return sqlite3_file_control(opened.Handle!.DangerousGetHandle(), "main", HasMovedControl, ref moved) == 0 ? moved != 0 : !File.Exists(path);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A SQLite reached otherwise than by its usual library: whether the file is there at all is what can still be told.
            return !File.Exists(path);
        }
    }

    [LibraryImport("e_sqlite3", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int sqlite3_file_control(IntPtr database, string name, int operation, ref int argument);
}
