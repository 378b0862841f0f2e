using System.Numerics;
using BusDash.Engine.Core;

namespace BusDash.Engine.UI;

/// <summary>
/// The size of a UI element in reference pixels (1280×720 layout) and where it hangs in its parent:
/// <see cref="Anchor"/> runs from (−0.5, −0.5) at the parent's lower-left corner to (0.5, 0.5) at its
/// upper-right; the transform's local position offsets it from there, y up.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 Size { get; set; } = new(100, 100);

    public Vector2 Anchor { get; set; }

    /// <summary>Descendants show, and catch the pointer, only inside this element's rectangle.</summary>
    public bool ClipsChildren { get; set; }
}
