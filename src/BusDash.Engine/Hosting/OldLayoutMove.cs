namespace BusDash.Engine.Hosting;

/// <summary>
/// Moves the files an older build kept in the data folder to the folders now kept for them. Each
/// file is copied beside its new place (flushed to the disk), renamed into it and only then deleted
/// where it was, so a move cut off at any step loses nothing and the next start finishes it. Where a
/// file is found in both places the old one goes only once the new one holds all of it: the same
/// bytes (the rename was made), or the start of them (a copy cut short, made again); a new file of
/// its own is kept and the old one set aside beside where it was.
/// </summary>
public static class OldLayoutMove
{
    /// <summary>Ends the name an old file is set aside under when a different one stands in its new place.</summary>
    public const string AsideSuffix = ".old";

    private enum Found
    {
        Same,
        CutShort,
        Different,
    }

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
                moved.Add(Move(from, to));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                moved.Add($"{from} cannot be moved to {to} ({e.Message}); the next start tries again");
            }
        }
        return moved;
    }

    private static string Move(string from, string to)
    {
        Found found = File.Exists(to) ? Compare(from, to) : Found.CutShort;
        if (found == Found.Different)
        {
            string aside = from + AsideSuffix;
            if (File.Exists(aside))
                return $"{to} differs from {from}, and {aside} is taken: both are left where they are";
            File.Move(from, aside);
            return $"{to} differs from {from}: the newer {to} is kept, the older file set aside as {aside}";
        }
        if (found == Found.CutShort)
            CopyInto(from, to);
        File.Delete(from);
        return $"moved {from} to {to}";
    }

    /// <summary>Copies through a file beside the new place, flushed to the disk before it is renamed in: the new place never holds part of the file.</summary>
    private static void CopyInto(string from, string to)
    {
        string partial = to + ".moving";
        using (var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read))
        using (var copy = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            source.CopyTo(copy);
            copy.Flush(flushToDisk: true);
        }
        File.Move(partial, to, overwrite: true);
    }

    /// <summary>Whether the file at the new place holds the old one's bytes, the start of them only, or others.</summary>
    private static Found Compare(string from, string to)
    {
        using var old = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var now = new FileStream(to, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (now.Length > old.Length)
            return Found.Different;
        byte[] a = new byte[64 * 1024], b = new byte[a.Length];
        while (true)
        {
            int read = now.ReadAtLeast(b, b.Length, throwOnEndOfStream: false);
            if (read == 0)
                return now.Length == old.Length ? Found.Same : Found.CutShort;
            if (old.ReadAtLeast(a, read, throwOnEndOfStream: false) < read || !a.AsSpan(0, read).SequenceEqual(b.AsSpan(0, read)))
                return Found.Different;
        }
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
