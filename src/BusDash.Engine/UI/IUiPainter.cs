using System.Numerics;

namespace BusDash.Engine.UI;

/// <summary>What a drawing backend offers the UI renderer; all coordinates in window pixels, y down.</summary>
public interface IUiPainter
{
    void FillRect(RectF rect, Color color, float cornerRadius);

    void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius);

    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>Draws the picture stretched over the rectangle; only the left <paramref name="fill"/> share of it.</summary>
    void DrawPicture(Picture picture, RectF rect, Color tint, float fill);

    void DrawText(string text, Vector2 topLeft, float size, Color color);

    Vector2 MeasureText(string text, float size);

    /// <summary>Whether the font has a glyph of its own for <paramref name="c"/> (what it lacks draws as "?").</summary>
    bool Draws(char c);

    /// <summary>Limits what follows to <paramref name="clip"/>; null draws everywhere again.</summary>
    void SetClip(RectF? clip);
}
