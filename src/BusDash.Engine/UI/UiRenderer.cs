/*
 * Paints canvases in the order UiTree.Walk visits their elements, so later ones cover earlier
 * ones. The public methods differ only in which canvases they accept by sort order; one private
 * walk then draws an element's image, the focus ring if it has the focus, and its label.
 * Rectangles arrive in window pixels, while font, corner and outline sizes are multiplied by the
 * element's scale here.
 */
using System.Numerics;
using BusDash.Engine.Core;

namespace BusDash.Engine.UI;

/// <summary>Draws the live canvases through a painter.</summary>
public static class UiRenderer
{
    /// <summary>Draws every live canvas.</summary>
    public static void Draw(GameEngine engine, IUiPainter painter, Vector2 window) => Draw(engine, painter, window, _ => true);

    /// <summary>Draws the canvases behind the 3D world: those with a negative sort order.</summary>
    public static void DrawBehindWorld(GameEngine engine, IUiPainter painter, Vector2 window) => Draw(engine, painter, window, c => c.SortOrder < 0);

    /// <summary>Draws the canvases in front of the 3D world.</summary>
    public static void DrawOverWorld(GameEngine engine, IUiPainter painter, Vector2 window) => Draw(engine, painter, window, c => c.SortOrder >= 0);

    private static void Draw(GameEngine engine, IUiPainter painter, Vector2 window, Func<Canvas, bool> include)
    {
        RectF? current = null;
        UiTree.Walk(engine, window, include, (go, rect, scale, clip) =>
        {
            // The painter keeps its clip between elements, so it is told only of changes; starting
            // from null relies on it being unclipped on entry.
            if (clip != current)
            {
                painter.SetClip(clip);
                current = clip;
            }
            Color tint = go.GetComponent<Button>() is { IsActiveAndEnabled: true } button ? button.CurrentTint : Color.White;
            if (go.GetComponent<Image>() is { IsActiveAndEnabled: true } image)
            {
                DrawImage(painter, image, rect, scale, tint);
                // Drawn inside the image branch, so a focused button without an enabled image
                // shows no ring.
                if (go == engine.Ui.Focused?.GameObject && engine.Ui.FocusRingVisible)
                    DrawFocusRing(painter, image, rect, scale, engine.Ui.FocusRingColor);
            }
            if (go.GetComponent<Label>() is { IsActiveAndEnabled: true } label && label.Text.Length > 0)
                DrawLabel(painter, label, rect, scale);
        });
        // Whatever is painted next must not inherit the last element's clip.
        if (current is not null)
            painter.SetClip(null);
    }

    private static void DrawImage(IUiPainter painter, Image image, RectF rect, float scale, Color tint)
    {
        Color color = image.Color.Multiply(tint);
        // A fully transparent face drops its outline too.
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0)
            return;
        // The left edge stays put: 200 wide at a FillAmount of 0.25 paints 50. The outline still
        // follows the whole rectangle.
        RectF filled = rect with { Width = rect.Width * image.FillAmount };
        if (image.Picture is Picture picture)
        {
            painter.DrawPicture(picture, rect, color, image.FillAmount);
            return;
        }
        bool outlined = image.OutlineWidth > 0 && image.OutlineColor.A > 0;
        // The outline fades with the face: its alpha of 200 over a half-transparent face becomes
        // 100.
        Color outline = image.OutlineColor.Multiply(tint) with { A = (byte)(image.OutlineColor.A * color.Alpha) };
        if (image.Shape == ImageShape.Circle)
        {
            float r = Math.Min(rect.Width, rect.Height) / 2;
            if (outlined)
                painter.FillCircle(rect.Center, r, outline);
            // The outline is the larger disc already painted beneath, so the face shrinks by its
            // width to leave a rim; FillAmount plays no part here.
            painter.FillCircle(rect.Center, outlined ? r - image.OutlineWidth * scale : r, color);
            return;
        }
        float radius = image.Shape == ImageShape.RoundedRectangle ? image.CornerRadius * scale : 0f;
        painter.FillRect(filled, color, radius);
        if (outlined)
            painter.StrokeRect(rect, outline, image.OutlineWidth * scale, radius);
    }

    /// <summary>A ring a little outside the focused button's face, following its shape.</summary>
    private static void DrawFocusRing(IUiPainter painter, Image face, RectF rect, float scale, Color color)
    {
        float gap = 7 * scale;
        var ring = new RectF(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap);
        // Adding the gap to the corner radius keeps the ring parallel to the face: at scale 1, a
        // corner of 12 gives 19.
        float radius = face.Shape switch
        {
            ImageShape.Circle => Math.Min(ring.Width, ring.Height) / 2,
            ImageShape.RoundedRectangle => face.CornerRadius * scale + gap,
            _ => gap,
        };
        painter.StrokeRect(ring, color, 5 * scale, radius);
    }

    private static void DrawLabel(IUiPainter painter, Label label, RectF rect, float scale)
    {
        float size = label.FontSize * scale;
        float lineHeight = size * 1.15f;
        if (label.CutToWidth)
        {
            DrawLine(painter, label, label.FittedLine(painter, size, rect.Width), rect, rect.Center.Y - lineHeight / 2, lineHeight, size, scale);
            return;
        }
        string[] lines = label.Text.Split('\n');
        // Centres the whole block: three lines at size 20 are 23 high each, so the top lies 34.5
        // above the centre.
        float top = rect.Center.Y - lineHeight * lines.Length / 2;
        foreach (string line in lines)
        {
            DrawLine(painter, label, line, rect, top, lineHeight, size, scale);
            top += lineHeight;
        }
    }

    private static void DrawLine(IUiPainter painter, Label label, string line, RectF rect, float top, float lineHeight, float size, float scale)
    {
        Vector2 measured = painter.MeasureText(line, size);
        float x = label.Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width - measured.X,
            _ => rect.Center.X - measured.X / 2,
        };
        float y = top + (lineHeight - measured.Y) / 2;
        // Painted first so the text covers it, with an alpha that fades along with the label's.
        if (label.Shadow)
            painter.DrawText(line, new Vector2(x + 2 * scale, y + 3 * scale), size, new Color(0, 0, 0, (byte)(110 * label.Color.Alpha)));
        painter.DrawText(line, new Vector2(x, y), size, label.Color);
    }
}
