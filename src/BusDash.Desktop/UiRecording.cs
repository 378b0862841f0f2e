using System.Numerics;
using BusDash.Engine.UI;
using Color = BusDash.Engine.UI.Color;

namespace BusDash.Desktop;

/// <summary>
/// Takes down a frame's UI drawing calls instead of drawing them, so the window can tell whether the
/// picture differs from the last one it drew and replay the calls only then. Text is measured by the
/// real painter, since the layout depends on it.
/// </summary>
internal sealed class UiRecording(IUiPainter measurer) : IUiPainter
{
    private enum Kind
    {
        Fill,
        Stroke,
        Circle,
        Picture,
        Text,
        Clip,
    }

    private readonly record struct Call(Kind Kind, RectF Rect, Color Color, float A, float B, Picture? Picture, string? Text);

    private List<Call> calls = [];
    private List<Call> previous = [];

    /// <summary>Starts a frame's recording; the last frame's is kept to compare with.</summary>
    public void Begin()
    {
        (previous, calls) = (calls, previous);
        calls.Clear();
    }

    /// <summary>Whether this frame's calls differ from the last frame's in anything at all.</summary>
    public bool Changed
    {
        get
        {
            if (calls.Count != previous.Count)
                return true;
            for (int i = 0; i < calls.Count; i++)
            {
                if (calls[i] != previous[i])
                    return true;
            }
            return false;
        }
    }

    /// <summary>Draws this frame's calls through <paramref name="painter"/>, in their order.</summary>
    public void Replay(IUiPainter painter)
    {
        foreach (Call c in calls)
        {
            switch (c.Kind)
            {
                case Kind.Fill:
                    painter.FillRect(c.Rect, c.Color, c.A);
                    break;
                case Kind.Stroke:
                    painter.StrokeRect(c.Rect, c.Color, c.A, c.B);
                    break;
                case Kind.Circle:
                    painter.FillCircle(new Vector2(c.Rect.X, c.Rect.Y), c.A, c.Color);
                    break;
                case Kind.Picture:
                    painter.DrawPicture(c.Picture!, c.Rect, c.Color, c.A);
                    break;
                case Kind.Text:
                    painter.DrawText(c.Text!, new Vector2(c.Rect.X, c.Rect.Y), c.A, c.Color);
                    break;
                default:
                    painter.SetClip(c.A > 0 ? c.Rect : null);
                    break;
            }
        }
    }

    public void FillRect(RectF rect, Color color, float cornerRadius) => calls.Add(new Call(Kind.Fill, rect, color, cornerRadius, 0, null, null));

    public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius) =>
        calls.Add(new Call(Kind.Stroke, rect, color, thickness, cornerRadius, null, null));

    public void FillCircle(Vector2 center, float radius, Color color) => calls.Add(new Call(Kind.Circle, new RectF(center.X, center.Y, 0, 0), color, radius, 0, null, null));

    public void DrawPicture(Picture picture, RectF rect, Color tint, float fill) => calls.Add(new Call(Kind.Picture, rect, tint, fill, 0, picture, null));

    public void DrawText(string text, Vector2 topLeft, float size, Color color) => calls.Add(new Call(Kind.Text, new RectF(topLeft.X, topLeft.Y, 0, 0), color, size, 0, null, text));

    public Vector2 MeasureText(string text, float size) => measurer.MeasureText(text, size);

    public bool Draws(char c) => measurer.Draws(c);

    public void SetClip(RectF? clip) => calls.Add(new Call(Kind.Clip, clip ?? default, default, clip is null ? 0 : 1, 0, null, null));
}
