namespace BusDash.Engine.Hosting;

/// <summary>
/// Moves the files an older build kept in the data folder to the folders now kept for them. Each
/// file is copied beside its new place, renamed into it and only then deleted where it was, so a move
/// cut off at any step loses nothing and the next start finishes it.
/// </summary>
public static class OldLayoutMove
{
    /// <summary>Moves what is still in its old place; a line for each file moved or not, for the log.</summary>
    public static IReadOnlyList<string> Run(DataFolder data)
    {
        var moved = new List<string>();
        foreach ((string from, string to) in Moves(data))
        {
            if (!File.Exists(from))
                continue;
            try
            {
                if (!File.Exists(to))
                {
                    string partial = to + ".moving";
                    File.Copy(from, partial, overwrite: true);
                    File.Move(partial, to);
                }
                File.Delete(from);
                moved.Add($"moved {from} to {to}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                moved.Add($"{from} cannot be moved to {to} ({e.Message}); the next start tries again");
            }
        }
        return moved;
    }

    private static IEnumerable<(string From, string To)> Moves(DataFolder data)
    {
        if (data.ConfigPath == data.Path && data.StatePath == data.Path && data.CachePath == data.Path)
            yield break;
        yield return (Path.Combine(data.Path, DeploymentSettings.FileName), data.DeploymentFile);
        yield return (Path.Combine(data.Path, "game.log"), data.LogFile);
        yield return (Path.Combine(data.Path, "game.log.1"), data.LogFile + ".1");
        foreach (string profile in Directory.Exists(data.Path) ? Directory.GetFiles(data.Path, "startup-*.jitprofile") : [])
            yield return (profile, Path.Combine(data.CachePath, Path.GetFileName(profile)));
    }
}
