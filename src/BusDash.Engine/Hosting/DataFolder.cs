namespace BusDash.Engine.Hosting;

/// <summary>
/// Where a run keeps its saved progress, settings and log. Naming the folder makes nothing: a run
/// that plays makes it (<see cref="Make"/>), a command that only reads leaves a missing one missing.
/// On Linux each kind of file has the folder the XDG base directories give it: saved progress and the
/// service's database in the data folder, the deployment file in the config folder, the log in the
/// state folder, the start-up profiles in the cache folder. Elsewhere, and with --data-dir, one folder
/// holds them all.
/// </summary>
public sealed class DataFolder
{
    /// <param name="chosen">the --data-dir value, or null for the user's folders</param>
    /// <param name="environment">reads an environment variable; null: the process's</param>
    public DataFolder(string? chosen, string appName, Func<string, string?>? environment = null)
    {
        if (chosen is not null || !OperatingSystem.IsLinux())
        {
            Path = chosen ?? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), appName);
            ConfigPath = StatePath = CachePath = Path;
            return;
        }
        environment ??= Environment.GetEnvironmentVariable;
        string home = environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Base(string variable, string fallback) =>
            System.IO.Path.Combine(environment(variable) is { Length: > 0 } set && System.IO.Path.IsPathRooted(set) ? set : System.IO.Path.Combine(home, fallback), appName);
        Path = Base("XDG_DATA_HOME", ".local/share");
        ConfigPath = Base("XDG_CONFIG_HOME", ".config");
        StatePath = Base("XDG_STATE_HOME", ".local/state");
        CachePath = Base("XDG_CACHE_HOME", ".cache");
    }

    /// <summary>The data folder: saved progress, the service's database, the player's file, the lock.</summary>
    public string Path { get; }

    /// <summary>Where the deployment file is kept.</summary>
    public string ConfigPath { get; }

    /// <summary>Where the log is kept.</summary>
    public string StatePath { get; }

    /// <summary>Where the start-up profiles are kept.</summary>
    public string CachePath { get; }

    /// <summary>The folder as messages name it, whichever folder the program was started in.</summary>
    public string FullPath => System.IO.Path.GetFullPath(Path);

    public string ProgressFile => System.IO.Path.Combine(Path, "progress.prefs");

    public string DeploymentFile => System.IO.Path.Combine(ConfigPath, DeploymentSettings.FileName);

    public string LogFile => System.IO.Path.Combine(StatePath, "game.log");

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

    /// <summary>Makes the folders, and those above them that are missing.</summary>
    /// <exception cref="LaunchRefusedException">the folder cannot be made; the message names it and says why</exception>
    public void Make()
    {
        if (Blocked() is string reason)
            throw new LaunchRefusedException(reason);
        try
        {
            foreach (string folder in new[] { Path, ConfigPath, StatePath, CachePath })
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LaunchRefusedException($"The data folder {FullPath} cannot be made: {e.Message}");
        }
    }
}
