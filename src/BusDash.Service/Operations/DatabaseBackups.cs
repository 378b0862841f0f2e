using System.Globalization;
using BusDash.Service.Store;

namespace BusDash.Service.Operations;

/// <summary>
/// The database's backups in the folder "backups" beside it, one at a time: each is copied under a
/// temporary name and renamed when whole, so the folder never holds a part of one under a backup's
/// name; the newest <see cref="BackupSettings.Keep"/> are kept. A backup is named by its UTC time,
/// "services-20261224T080000.000Z.db", so that the names sort as the times do.
/// </summary>
internal sealed class DatabaseBackups(IStoreBackup store, BackupSettings settings, TimeProvider clock) : IDisposable
{
    private const string Prefix = "services-";
    private const string Suffix = ".db";
    private const string Temporary = ".tmp";
    private const string TimeFormat = "yyyyMMdd'T'HHmmss'.'fff'Z'";

    private readonly SemaphoreSlim one = new(1, 1);

    public string Folder { get; } = Path.Combine(Path.GetDirectoryName(store.DatabaseFile)!, "backups");

    /// <summary>Makes a backup now; throws an <see cref="IOException"/> when one of that moment is there already.</summary>
    public async Task<BackupFile> MakeAsync(CancellationToken cancel)
    {
        await one.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            Directory.CreateDirectory(Folder);
            // A copy a crash broke off is no backup.
            foreach (string broken in Directory.EnumerateFiles(Folder, Prefix + "*" + Suffix + Temporary))
                File.Delete(broken);
            DateTimeOffset now = clock.GetUtcNow();
            string name = Prefix + now.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture) + Suffix;
            string file = Path.Combine(Folder, name);
            if (File.Exists(file))
                throw new IOException($"a backup of {now.UtcDateTime.ToString("O", CultureInfo.InvariantCulture)} is there already: {name}");
            string partial = file + Temporary;
            try
            {
                await store.CopyToAsync(partial, cancel).ConfigureAwait(false);
                File.Move(partial, file);
            }
            finally
            {
                File.Delete(partial);
            }
            foreach (BackupFile old in List().Skip(settings.Keep))
                File.Delete(Path.Combine(Folder, old.Name));
            return new BackupFile(name, new FileInfo(file).Length, now);
        }
        finally
        {
            one.Release();
        }
    }

    public void Dispose() => one.Dispose();

    /// <summary>The backups there are, the newest first.</summary>
    public IReadOnlyList<BackupFile> List()
    {
        if (!Directory.Exists(Folder))
            return [];
        var backups = new List<BackupFile>();
        foreach (FileInfo file in new DirectoryInfo(Folder).EnumerateFiles(Prefix + "*" + Suffix))
        {
            if (!DateTime.TryParseExact(file.Name[Prefix.Length..^Suffix.Length], TimeFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime made))
                continue;
            try
            {
                backups.Add(new BackupFile(file.Name, file.Length, new DateTimeOffset(made, TimeSpan.Zero)));
            }
            catch (FileNotFoundException)
            {
                // An old backup pruned while the folder was listed is not listed.
            }
        }
        return [.. backups.OrderByDescending(b => b.MadeAt)];
    }
}

/// <summary>A backup: its file name in the backups folder, its size and when it was made.</summary>
internal sealed record BackupFile(string Name, long Bytes, DateTimeOffset MadeAt);
