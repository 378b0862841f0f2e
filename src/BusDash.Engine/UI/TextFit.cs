namespace BusDash.Engine.UI;

/// <summary>Fits a text from anywhere (a name from the service, say) on one line of a given width.</summary>
public static class TextFit
{
    /// <summary>
    /// The text on one line (line breaks, tabs and other control characters become spaces), cut when
    /// it is wider than <paramref name="width"/> so that it ends in an ellipsis, followed by its last
    /// <paramref name="keepLast"/> characters. The ellipsis is the font's own glyph, or three dots
    /// where the font has none.
    /// </summary>
    public static string Line(IUiPainter painter, string text, float size, float width, int keepLast = 0)
    {
        string line = OneLine(text);
        if (painter.MeasureText(line, size).X <= width)
            return line;
        keepLast = Math.Clamp(keepLast, 0, line.Length);
        string end = (painter.Draws(FontCharacters.Ellipsis) ? FontCharacters.Ellipsis.ToString() : "...") + line[^keepLast..];
        string head = line[..^keepLast];
        int lo = 0, hi = head.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (painter.MeasureText(Cut(head, mid) + end, size).X <= width)
                lo = mid;
            else
                hi = mid - 1;
        }
        return Cut(head, lo) + end;
    }

    /// <summary>The first <paramref name="length"/> characters without a trailing space, and never half of a surrogate pair.</summary>
    private static string Cut(string head, int length)
    {
        if (length > 0 && char.IsHighSurrogate(head[length - 1]))
            length--;
        return head[..length].TrimEnd();
    }

    private static string OneLine(string text)
    {
        if (!text.Any(char.IsControl))
            return text;
        return string.Create(text.Length, text, (chars, source) =>
        {
            for (int i = 0; i < source.Length; i++)
                chars[i] = char.IsControl(source[i]) ? ' ' : source[i];
        });
    }
}
