namespace BusDash.Platform;

/// <summary>Where a run keeps its saved progress, settings and log.</summary>
public sealed class DataFolder
{
    public DataFolder(string? chosen, string appName)
    {
        Path = chosen ?? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), appName);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string ProgressFile => System.IO.Path.Combine(Path, "progress.prefs");

    public string DeploymentFile => System.IO.Path.Combine(Path, DeploymentSettings.FileName);

    public string LogFile => System.IO.Path.Combine(Path, "game.log");

    /// <summary>The embedded service's database.</summary>
    public string ServicesDatabase => System.IO.Path.Combine(Path, "services.db");

    /// <summary>This installation's player id and token on the service.</summary>
    public string PlayerFile => System.IO.Path.Combine(Path, "player.cfg");
}
