namespace BusDash.Engine.Hosting;

/// <summary>
/// Where a run keeps its saved progress, settings and log. Naming the folder makes nothing: a run
/// that plays makes it (<see cref="Make"/>), a command that only reads leaves a missing one missing.
/// </summary>
public sealed class DataFolder
{
    /// <param name="chosen">the --data-dir value, or null for the user's data folder</param>
    public DataFolder(string? chosen, string appName)
    {
        Path = chosen ?? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), appName);
    }

    public string Path { get; }

    /// <summary>The folder as messages name it, whichever folder the program was started in.</summary>
    public string FullPath => System.IO.Path.GetFullPath(Path);

    public string ProgressFile => System.IO.Path.Combine(Path, "progress.prefs");

    public string DeploymentFile => System.IO.Path.Combine(Path, DeploymentSettings.FileName);

    public string LogFile => System.IO.Path.Combine(Path, "game.log");

    /// <summary>The embedded service's database.</summary>
    public string ServicesDatabase => System.IO.Path.Combine(Path, "services.db");

    /// <summary>This installation's player id and token on the service.</summary>
    public string PlayerFile => System.IO.Path.Combine(Path, "player.cfg");

    /// <summary>Held by the one run that plays on the folder (<see cref="DataFolderLock"/>).</summary>
    public string LockFile => System.IO.Path.Combine(Path, "instance.lock");

    /// <summary>Why the path can never be a folder (it, or a folder above it, is a file), in one line naming it; null when it can.</summary>
    public string? Blocked()
    {
        string full = FullPath;
        for (string? at = full; at is not null; at = System.IO.Path.GetDirectoryName(at))
        {
            if (Directory.Exists(at))
                return null;
            if (File.Exists(at))
                return at == full ? $"The data folder {full} is a file, not a folder." : $"The data folder {full} cannot be made: {at} is a file.";
        }
        return null;
    }

    /// <summary>Makes the folder, and those above it that are missing.</summary>
    /// <exception cref="LaunchRefusedException">the folder cannot be made; the message names it and says why</exception>
    public void Make()
    {
        if (Blocked() is string reason)
            throw new LaunchRefusedException(reason);
        try
        {
            Directory.CreateDirectory(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LaunchRefusedException($"The data folder {FullPath} cannot be made: {e.Message}");
        }
    }
}
