namespace BusDash.Platform;

/// <summary>The solid shapes the world renderer draws, each of unit size around the object's origin.</summary>
public enum MeshShape
{
    /// <summary>A 1×1×1 cube.</summary>
    Box,

    /// <summary>A cylinder of diameter 1 and height 1 along the local y axis.</summary>
    Cylinder,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
}

/// <summary>Draws its object as a shaded solid; the transform's scale gives its size.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Box;

    public Color Color { get; set; } = Color.White;
}
