namespace BusDash.Engine.UI;

/// <summary>
/// The characters the UI's font is laid out with, and so the ones it draws: printable ASCII, the
/// Latin-1 Supplement and Latin Extended-A, and the ellipsis. Text fields take only these, so a
/// player never types a letter that would draw as "?". Left out: the no-break space (the bundled
/// font gives it no width), the soft hyphen (an invisible break hint the font would draw as a
/// hyphen) and U+0149, a withdrawn letter the font does not carry.
/// </summary>
public static class FontCharacters
{
    public const char Ellipsis = '\u2026';

    public static bool Contains(char c) => c is >= ' ' and <= '~' or (>= '\u00A1' and <= '\u017F' and not '\u00AD' and not '\u0149') or Ellipsis;

    /// <summary>The characters as code points, in ascending order.</summary>
    public static int[] Codepoints()
    {
        var codepoints = new List<int>();
        for (int c = 0; c <= char.MaxValue; c++)
        {
            if (Contains((char)c))
                codepoints.Add(c);
        }
        return [.. codepoints];
    }
}
