namespace BusDash.Engine.Settings;

/// <summary>
/// The few file operations the settings store and the log use, behind an interface so that a test
/// can make them fail the way a full disk, a read-only folder or a failed rename does.
/// </summary>
internal interface IFileSystem
{
    bool Exists(string path);

    Stream OpenRead(string path);

    /// <summary>Creates or empties a file for writing; others may read it meanwhile.</summary>
    Stream Create(string path);

    /// <summary>
    /// Creates a new file for writing that only its owner may read or write from its first moment
    /// (on Unix: mode 0600 at creation); what is at <paramref name="path"/> already is removed first.
    /// </summary>
    Stream CreateOwnerOnly(string path);

    /// <summary>Renames a file, replacing what is at <paramref name="destination"/>.</summary>
    void Move(string source, string destination);

    void Copy(string source, string destination);

    void Delete(string path);
}

/// <summary>The machine's own files.</summary>
internal sealed class RealFileSystem : IFileSystem
{
    public bool Exists(string path) => File.Exists(path);

    public Stream OpenRead(string path) => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

    public Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);

    public Stream CreateOwnerOnly(string path)
    {
        // An existing file would keep its own mode: only a file this call creates gets the owner's alone.
        File.Delete(path);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Copy(string source, string destination) => File.Copy(source, destination, overwrite: true);

    public void Delete(string path) => File.Delete(path);
}
