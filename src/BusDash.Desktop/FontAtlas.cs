using Raylib_cs;

namespace BusDash.Desktop;

/// <summary>
/// The UI font's printable ASCII glyphs rasterised and packed into one picture, as Raylib's own font
/// loading does, but in two halves: the file read and the glyphs drawn on any thread (no renderer
/// is needed), so a start does it while the window opens; only the upload waits for the renderer.
/// </summary>
internal sealed unsafe class FontAtlas
{
    public const int BaseSize = 64;

    /// <summary>Raylib's padding round TrueType glyphs, which keeps bilinear filtering from bleeding into a neighbour.</summary>
    private const int Padding = 4;

    /// <summary>Space to tilde: every character the UI's texts may hold (text fields filter to these).</summary>
    private const int GlyphCount = 95;

    private readonly GlyphInfo* glyphs;
    private readonly Rectangle* recs;
    private readonly Image atlas;
    private bool uploaded;

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
    }

    public static string BundledFile => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Comfortaa-Bold.ttf");

    /// <summary>The font in <paramref name="file"/> laid out, or null when it cannot be read or holds no font.</summary>
    public static FontAtlas? Make(string file)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        fixed (byte* bytes = data)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, null, GlyphCount, FontType.Default);
            if (glyphs == null)
                return null;
            Rectangle* recs;
            Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, GlyphCount, BaseSize, Padding, 0);
            return new FontAtlas(glyphs, recs, atlas);
        }
    }

    /// <summary>Uploads the picture on the renderer's thread; the font returned owns the glyphs and is freed with <see cref="Raylib.UnloadFont"/>. Once only.</summary>
    public Font Upload()
    {
        if (uploaded)
            throw new InvalidOperationException("The font atlas was uploaded already; its glyphs belong to that font.");
        uploaded = true;
        Texture2D texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        return new Font { BaseSize = BaseSize, GlyphCount = GlyphCount, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }
}
