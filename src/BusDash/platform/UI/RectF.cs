/*
 * Describes a rectangle by its top-left corner and size, and answers hit tests.
 */
using System.Numerics;

namespace BusDash.Platform;

/// <summary>An axis-aligned rectangle in window pixels, y down.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// All four edges count as inside, so rectangles that touch share their border points.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static RectF FromCenter(Vector2 center, Vector2 size) => new(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
}
