namespace BusDash.Platform;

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
}
