namespace BusDash.Engine.Hosting;

/// <summary>
/// The lock file of a data folder, held open exclusively by the one run that plays on it for as long
/// as it runs. Each run keeps every saved value in memory and writes the whole file, so a second copy
/// on the folder would undo the first one's progress at its next save; it is refused before it
/// touches anything. The system lets go of the file when the process ends, however it ends, so a
/// crash leaves no stale lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private readonly FileStream? file;

    private DataFolderLock(DataFolder folder, FileStream? file, string? notHeld)
    {
        Folder = folder;
        this.file = file;
        NotHeld = notHeld;
    }

    public DataFolder Folder { get; }

    /// <summary>
    /// Why the folder is not locked, for the log, or null when it is. A folder the run cannot write
    /// the lock file in is played on unlocked: no copy can save there, so none can undo another's progress.
    /// </summary>
    public string? NotHeld { get; }

    /// <summary>Takes the lock of a folder that exists.</summary>
    /// <exception cref="LaunchRefusedException">another copy of <paramref name="appName"/> holds it</exception>
    public static DataFolderLock Take(DataFolder folder, string appName)
    {
        string path = folder.LockFile;
        try
        {
            return new(folder, Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(path))
                return new(folder, null, $"{path} cannot be made ({e.Message}); a second copy on this folder would not be noticed.");
        }
        // The file is there but cannot be opened for writing: either another copy holds it, or it is
        // read-only, and a lock taken through reading holds as well.
        try
        {
            return new(folder, Open(path, FileMode.Open, FileAccess.Read), null);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or FileNotFoundException)
        {
            return new(folder, null, $"{path} cannot be opened ({e.Message}); a second copy on this folder would not be noticed.");
        }
        catch (IOException)
        {
            throw new LaunchRefusedException($"Another copy of {appName} is running on the data folder {folder.FullPath}: this one stops without touching it (close the other, or give this one another --data-dir).");
        }
    }

    public void Dispose() => file?.Dispose();

    private static FileStream Open(string path, FileMode mode, FileAccess access) => new(path, mode, access, FileShare.None);
}
