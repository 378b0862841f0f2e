using System.Numerics;
using System.Runtime.CompilerServices;
using BusDash.Engine.UI;
using Raylib_cs;
using Color = BusDash.Engine.UI.Color;
using RlColor = Raylib_cs.Color;

namespace BusDash.Desktop;

/// <summary>
/// Draws the engine's UI with Raylib, in the bundled font; pictures become textures on first use.
/// Flat shapes are shaded by a shader that samples no texture (Raylib's own reads its white texel at
/// every pixel, and a software renderer pays for that across the whole window); text and pictures
/// keep Raylib's. The shader is switched only where a run of shapes meets text or a picture. The
/// window's first picture draws its shapes with Raylib's shader, which gives the same colours:
/// compiling ours, and the renderer's first use of it, would only hold that picture back.
/// </summary>
internal sealed unsafe class RaylibPainter : IUiPainter, IDisposable
{
    /// <summary>Facets per rounded corner: at the UI's corner radii six are smooth to a third of a pixel.</summary>
    private const int CornerSegments = 6;
    private readonly Font font;
    private readonly ConditionalWeakTable<Picture, TextureHolder> textures = [];
    private readonly List<TextureHolder> loaded = [];
    private Shader? flat;
    private bool flatOn;

    /// <param name="atlas">the bundled font laid out; without it (the file missing) Raylib's own font</param>
    public RaylibPainter(FontAtlas? atlas)
    {
        font = atlas?.Upload() ?? Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Set once the window's first picture is shown: from then on flat shapes take their own shader.</summary>
    public bool FirstPictureShown { get; set; }

    /// <summary>Ends the flat shapes' shader; called when a layer of UI is done, before the world or the end of the frame.</summary>
    public void EndLayer() => Flat(false);

    public void FillRect(RectF rect, Color color, float cornerRadius)
    {
        Flat(true);
        if (cornerRadius <= 0.5f)
        {
            Raylib.DrawRectangleRec(ToRl(rect), ToRl(color));
            return;
        }
        Raylib.DrawRectangleRounded(ToRl(rect), Roundness(rect, cornerRadius), CornerSegments, ToRl(color));
    }

    public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius)
    {
        Flat(true);
        Raylib.DrawRectangleRoundedLinesEx(ToRl(rect), Roundness(rect, cornerRadius), CornerSegments, thickness, ToRl(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        Flat(true);
        Raylib.DrawCircleV(center, radius, ToRl(color));
    }

    public void DrawPicture(Picture picture, RectF rect, Color tint, float fill)
    {
        Flat(false);
        Texture2D texture = TextureOf(picture);
        var source = new Rectangle(0, 0, picture.Width * fill, picture.Height);
        var dest = new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, ToRl(tint));
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        Flat(false);
        Raylib.DrawTextEx(font, text, topLeft, size, Spacing(size), ToRl(color));
    }

    public Vector2 MeasureText(string text, float size) => Raylib.MeasureTextEx(font, text, size, Spacing(size));

    /// <summary>Raylib falls back to the glyph of "?" for a character its font lacks.</summary>
    public bool Draws(char c) => font.Glyphs[Raylib.GetGlyphIndex(font, c)].Value == c;

    public void SetClip(RectF? clip)
    {
        Raylib.EndScissorMode();
        if (clip is RectF c)
            Raylib.BeginScissorMode((int)c.X, (int)c.Y, (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
    }

    public void Dispose()
    {
        foreach (TextureHolder holder in loaded)
            Raylib.UnloadTexture(holder.Texture);
        Raylib.UnloadFont(font);
        if (flat is Shader shader)
            Raylib.UnloadShader(shader);
    }

    private void Flat(bool on)
    {
        if (on == flatOn)
            return;
        if (on)
        {
            if (flat is null && FirstPictureShown)
                flat = Raylib.LoadShaderFromMemory(ColourShader.Vertex, ColourShader.Fragment);
            if (flat is not Shader shader)
                return;
            Raylib.BeginShaderMode(shader);
        }
        else
            Raylib.EndShaderMode();
        flatOn = on;
    }

    private Texture2D TextureOf(Picture picture)
    {
        if (textures.TryGetValue(picture, out TextureHolder? holder))
            return holder.Texture;
        fixed (byte* pixels = picture.Rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            holder = new TextureHolder(Raylib.LoadTextureFromImage(image));
        }
        Raylib.SetTextureFilter(holder.Texture, TextureFilter.Bilinear);
        textures.Add(picture, holder);
        loaded.Add(holder);
        return holder.Texture;
    }

    private static float Spacing(float size) => size / 40f;

    private static float Roundness(RectF rect, float radius) =>
        Math.Clamp(radius * 2 / Math.Max(1f, Math.Min(rect.Width, rect.Height)), 0f, 1f);

    private static Rectangle ToRl(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private static RlColor ToRl(Color c) => new(c.R, c.G, c.B, c.A);

    private sealed record TextureHolder(Texture2D Texture);
}
