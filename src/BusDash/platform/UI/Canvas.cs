namespace BusDash.Platform;

/// <summary>The root of a UI tree, laid out at the reference resolution and scaled to the window.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Canvases draw in ascending order; higher ones are on top and take the pointer first.</summary>
    public int SortOrder { get; set; }
}
