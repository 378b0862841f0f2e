using System.Text;

namespace BusDash.Engine.Settings;

/// <summary>Reads a small text file without ever holding more than a set number of its bytes.</summary>
internal static class BoundedFile
{
    /// <summary>
    /// The file's text, decoded as UTF-8 unless a byte-order mark says otherwise (the mark itself is
    /// dropped); null when the file holds more than <paramref name="maxBytes"/> bytes.
    /// </summary>
    public static string? ReadText(IFileSystem files, string path, int maxBytes)
    {
        using Stream stream = files.OpenRead(path);
        if (stream.CanSeek && stream.Length > maxBytes)
            return null;
        var bytes = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        // The length seen above can grow, and some files have none: the count read is what decides.
        while ((read = stream.Read(chunk)) > 0)
        {
            if (bytes.Length + read > maxBytes)
                return null;
            bytes.Write(chunk, 0, read);
        }
        bytes.Position = 0;
        using var reader = new StreamReader(bytes, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
