namespace BusDash.Service.Store;

/// <summary>A store that copies its live database into a file of its own, consistent as of one moment, while it goes on serving.</summary>
public interface IStoreBackup
{
    /// <summary>The database's own file: the backups are kept in a folder beside it.</summary>
    string DatabaseFile { get; }

    /// <summary>Writes the copy to <paramref name="file"/>, which must not exist yet, and syncs it to disk.</summary>
    Task CopyToAsync(string file, CancellationToken cancel);
}
