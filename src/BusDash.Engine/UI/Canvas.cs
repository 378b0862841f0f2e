using BusDash.Engine.Core;

namespace BusDash.Engine.UI;

/// <summary>The root of a UI tree, laid out at the reference resolution and scaled to the window.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Canvases draw in ascending order; higher ones are on top and take the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>The keyboard's and the gamepad's focus may move onto this canvas's buttons (a race's controls are better left to the pointer).</summary>
    public bool Navigable { get; set; } = true;
}
