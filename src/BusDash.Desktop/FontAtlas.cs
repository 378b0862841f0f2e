using BusDash.Engine.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace BusDash.Desktop;

/// <summary>
/// The UI font's glyphs (<see cref="FontCharacters"/>) rasterised and packed into one picture, as Raylib's own font
/// loading does, but in two halves: the file read and the glyphs drawn on any thread (no renderer
/// is needed), so a start does it while the window opens; only the upload waits for the renderer.
/// </summary>
internal sealed unsafe class FontAtlas
{
    public const int BaseSize = 64;

    /// <summary>Raylib's padding round TrueType glyphs, which keeps bilinear filtering from bleeding into a neighbour.</summary>
    private const int Padding = 4;

    private readonly GlyphInfo* glyphs;
    private readonly int glyphCount;
    private readonly Rectangle* recs;
    private readonly Image atlas;
    private bool uploaded;

    private FontAtlas(GlyphInfo* glyphs, int glyphCount, Rectangle* recs, Image atlas)
    {
        this.glyphs = glyphs;
        this.glyphCount = glyphCount;
        this.recs = recs;
        this.atlas = atlas;
    }

    public static string BundledFile => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Comfortaa-Bold.ttf");

    /// <summary>The font in <paramref name="file"/> laid out, or null, with the reason in <paramref name="problem"/>, when it cannot be read or holds no font.</summary>
    public static FontAtlas? Make(string file, out string? problem)
    {
        problem = null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"UI font {file} could not be read, texts are drawn in Raylib's built-in font: {e.Message}";
            return null;
        }
        int[] codepoints = FontCharacters.Codepoints();
        fixed (byte* bytes = data)
        fixed (int* wanted = codepoints)
        {
            // Raylib's warning that the accent of "ģ" is taller than the font's size is dropped by RaylibLog.
            GlyphInfo* glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, wanted, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                problem = $"UI font {file} holds no font Raylib can read, texts are drawn in Raylib's built-in font";
                return null;
            }
            Rectangle* recs;
            Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
            CropToRowsUsed(&atlas, recs, codepoints.Length);
            return new FontAtlas(glyphs, codepoints.Length, recs, atlas);
        }
    }

    /// <summary>Raylib makes the picture a power of two high and fills it from the top: the empty rows below are not uploaded.</summary>
    private static void CropToRowsUsed(Image* atlas, Rectangle* recs, int count)
    {
        float bottom = 0;
        for (int i = 0; i < count; i++)
            bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        int height = Math.Min(atlas->Height, (int)MathF.Ceiling(bottom) + Padding);
        Raylib.ImageCrop(atlas, new Rectangle(0, 0, atlas->Width, height));
    }

    /// <summary>Uploads the picture on the renderer's thread; the font returned owns the glyphs and is freed with <see cref="Raylib.UnloadFont"/>. Once only.</summary>
    public Font Upload()
    {
        if (uploaded)
            throw new InvalidOperationException("The font atlas was uploaded already; its glyphs belong to that font.");
        uploaded = true;
        Texture2D texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        return new Font { BaseSize = BaseSize, GlyphCount = glyphCount, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }
}
