using BusDash.Engine.Core;

namespace BusDash.Engine.UI;

/// <summary>A line (or lines, split at '\n') of text drawn inside the element's rectangle.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = "";

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 28f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>A soft dark copy drawn under the text so it reads on any background.</summary>
    public bool Shadow { get; set; }

    /// <summary>Drawn on one line, cut to the element's width with an ellipsis when it is wider (<see cref="TextFit.Line"/>).</summary>
    public bool CutToWidth { get; set; }

    /// <summary>With <see cref="CutToWidth"/>: how many characters at the end stay after the ellipsis (a tag after a name).</summary>
    public int KeepsLast { get; set; }

    private (string Text, float Size, float Width, int KeepsLast, string Line)? fitted;

    /// <summary>The text as one line fitted to <paramref name="width"/>; worked out again only when the text or the room changes.</summary>
    internal string FittedLine(IUiPainter painter, float size, float width)
    {
        if (fitted is not { } f || f.Text != Text || f.Size != size || f.Width != width || f.KeepsLast != KeepsLast)
        {
            f = (Text, size, width, KeepsLast, TextFit.Line(painter, Text, size, width, KeepsLast));
            fitted = f;
        }
        return f.Line;
    }
}
