using BusDash.Engine.Core;
using BusDash.Engine.UI;

namespace BusDash.Engine.Render;

/// <summary>The solid shapes the world renderer draws, each of unit size around the object's origin.</summary>
public enum MeshShape
{
    /// <summary>A 1×1×1 cube.</summary>
    Box,

    /// <summary>A cylinder of diameter 1 and height 1 along the local y axis.</summary>
    Cylinder,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>Only the top face of the 1×1×1 cube: for flat ground, roads and paint, seen from above.</summary>
    Tile,

    /// <summary>Only the two x-facing sides of the 1×1×1 cube: for things seen from the side only, like window bands.</summary>
    Panel,

    /// <summary>Only the +x side of the 1×1×1 cube: for a face seen from one side only, like a window on a wall.</summary>
    Front,

    /// <summary>
    /// A disc of diameter 1 in the local xz plane whose light fades from its centre to nothing at its
    /// rim, added onto whatever lies behind it: pools of lamplight, halos, headlight beams. It is seen
    /// from both sides and hides nothing; it always gives off its own light.
    /// </summary>
    Glow,
}

/// <summary>Draws its object as a shaded solid; the transform's scale gives its size.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Box;

    public Color Color { get; set; } = Color.White;

    /// <summary>Gives off its own light (a lit window, a lamp): drawn at its colour whatever the sun.</summary>
    public bool Emissive { get; set; }

    /// <summary>Never moves or changes: the renderer may bake it together with its neighbours.</summary>
    public bool IsStatic { get; set; }

    /// <summary>Distance from the camera beyond which a small detail is not drawn at all, metres.</summary>
    public float DetailDistance { get; set; } = float.PositiveInfinity;
}
