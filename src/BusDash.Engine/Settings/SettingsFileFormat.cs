using System.Globalization;
using System.Text;

namespace BusDash.Engine.Settings;

/// <summary>
/// The saved-progress file: a header line, then one entry a line as kind, key and value separated by
/// tabs, every line ended by a newline. A reader keeps every whole, well-formed line, so a damaged
/// file loses only the lines that are damaged. It also takes a carriage return before the newline
/// (a file edited on another system): the writer escapes every carriage return inside a value, so
/// one at the end of a line can only be a line ending.
/// </summary>
internal static class SettingsFileFormat
{
    public const string Header = "busdash-settings 1";

    /// <summary>
    /// The largest file the store reads and writes. A real progress file is a few dozen short
    /// entries, under 4 KiB; the limit leaves ample room above that while keeping the memory of a
    /// start and the cost of the rewrite on every save bounded whatever file is put in its place.
    /// </summary>
    public const int MaxFileBytes = 1024 * 1024;

    public static string Write(IEnumerable<KeyValuePair<string, SettingValue>> entries)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach ((string key, SettingValue value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            string text = value.Kind switch
            {
                SettingValue.IntKind => value.Int.ToString(CultureInfo.InvariantCulture),
                SettingValue.FloatKind => value.Float.ToString("R", CultureInfo.InvariantCulture),
                _ => Escape(value.Text ?? ""),
            };
            sb.Append(value.Kind).Append('\t').Append(Escape(key)).Append('\t').Append(text).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Reads what can be read; <paramref name="damagedLines"/> counts the lines that could not.</summary>
    public static Dictionary<string, SettingValue> Read(string content, out int damagedLines)
    {
        var result = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        damagedLines = 0;
        string[] lines = content.Split('\n');
        bool headerOk = lines.Length > 1 && WithoutCarriageReturn(lines[0]) == Header;
        if (!headerOk)
            damagedLines++;
        // The last piece has no newline after it: it is empty in a whole file and torn in a cut one.
        for (int i = headerOk ? 1 : 0; i < lines.Length; i++)
        {
            bool torn = i == lines.Length - 1;
            if (torn && lines[i].Length == 0)
                continue;
            if (!torn && TryParse(WithoutCarriageReturn(lines[i]), out string key, out SettingValue value))
                result[key] = value;
            else if (!(i == 0 && !headerOk))
                damagedLines++;
        }
        return result;
    }

    private static string WithoutCarriageReturn(string line) => line.EndsWith('\r') ? line[..^1] : line;

    private static bool TryParse(string line, out string key, out SettingValue value)
    {
        key = "";
        value = default;
        string[] parts = line.Split('\t');
        if (parts.Length != 3 || parts[0].Length != 1 || !TryUnescape(parts[1], out key) || key.Length == 0)
            return false;
        switch (parts[0][0])
        {
            case SettingValue.IntKind when int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i):
                value = SettingValue.Of(i);
                return true;
            case SettingValue.FloatKind when float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                value = SettingValue.Of(f);
                return true;
            case SettingValue.StringKind when TryUnescape(parts[2], out string s):
                value = SettingValue.Of(s);
                return true;
            default:
                return false;
        }
    }

    private static string Escape(string s) =>
        s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal)
            .Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal);

    private static bool TryUnescape(string s, out string result)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\')
            {
                sb.Append(s[i]);
                continue;
            }
            if (++i >= s.Length)
            {
                result = "";
                return false;
            }
            char? c = s[i] switch { '\\' => '\\', 't' => '\t', 'n' => '\n', 'r' => '\r', _ => null };
            if (c is null)
            {
                result = "";
                return false;
            }
            sb.Append(c.Value);
        }
        result = sb.ToString();
        return true;
    }
}
