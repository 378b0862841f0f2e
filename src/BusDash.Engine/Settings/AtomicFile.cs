using System.Text;

namespace BusDash.Engine.Settings;

/// <summary>Replaces a file so that a crash at any moment leaves either the old or the new content.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string content) => WriteAllText(new RealFileSystem(), path, content);

    internal static string TemporaryPath(string path) => path + ".tmp";

    /// <summary>Writes the temporary file, flushes it to the disk and renames it over <paramref name="path"/>.</summary>
    /// <param name="ownerOnly">the file is readable by its owner alone, the temporary one from its creation on</param>
    /// <remarks>A failure removes the temporary file it leaves, so that a full disk is not made fuller.</remarks>
    internal static void WriteAllText(IFileSystem files, string path, string content, bool ownerOnly = false)
    {
        string temporary = TemporaryPath(path);
        try
        {
            using (Stream stream = ownerOnly ? files.CreateOwnerOnly(temporary) : files.Create(temporary))
            {
                stream.Write(Encoding.UTF8.GetBytes(content));
                if (stream is FileStream file)
                    file.Flush(flushToDisk: true);
                else
                    stream.Flush();
            }
            files.Move(temporary, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(files, temporary);
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary file a write killed before its rename leaves behind. Whatever it holds
    /// was never committed: the file itself still has the last whole content.
    /// </summary>
    /// <returns>Whether there was one and it is gone.</returns>
    internal static bool RemoveLeftover(IFileSystem files, string path)
    {
        string temporary = TemporaryPath(path);
        return files.Exists(temporary) && TryDelete(files, temporary);
    }

    private static bool TryDelete(IFileSystem files, string path)
    {
        try
        {
            files.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
