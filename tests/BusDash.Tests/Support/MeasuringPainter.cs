using System.Numerics;
using BusDash.Engine.UI;

namespace BusDash.Tests.Support;

/// <summary>
/// A painter with a font of fixed advances (a digit or a comma narrower than a letter, as in the
/// UI's font) that keeps the texts drawn and where; shapes and pictures are ignored.
/// </summary>
public sealed class MeasuringPainter(Func<char, bool>? draws = null) : IUiPainter
{
    public List<(string Text, RectF Box)> Texts { get; } = [];

    public static float Advance(char c, float size) => (char.IsDigit(c) || c == ',' ? 0.5f : 0.8f) * size;

    public void FillRect(RectF rect, Color color, float cornerRadius)
    {
    }

    public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius)
    {
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
    }

    public void DrawPicture(Picture picture, RectF rect, Color tint, float fill)
    {
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        Vector2 measured = MeasureText(text, size);
        Texts.Add((text, new RectF(topLeft.X, topLeft.Y, measured.X, measured.Y)));
    }

    public Vector2 MeasureText(string text, float size) => new(text.Sum(c => Advance(c, size)), size);

    public bool Draws(char c) => draws?.Invoke(c) ?? FontCharacters.Contains(c);

    public void SetClip(RectF? clip)
    {
    }
}
