using System.Diagnostics;
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Render;
using BusDash.Engine.UI;
using Raylib_cs;

namespace BusDash.Desktop;

/// <summary>
/// Draws the engine's frame into the window: the UI behind the world, the world, the UI over it, and
/// shows it. With no camera in the scene the picture is the UI alone, which mostly stays the same
/// from frame to frame: while its drawing calls are those of the last frame, a texture of it is
/// copied into the window, one pass over its pixels instead of every layer's (a software renderer
/// pays for each). A host that may hold still frames is told instead that nothing changed, and shows
/// nothing new: for the UI alone always, and for a world too where the scene says its world may stand
/// still. Even then the picture is shown again after <see cref="HeldAtMost"/>, so a window uncovered
/// on a desktop that keeps no copy of it is painted again soon.
/// </summary>
internal sealed class WindowPicture : IDisposable
{
    private static readonly Raylib_cs.Color Background = new(20, 24, 36, 255);

    private readonly RaylibPainter painter;

    /// <summary>Made with the first world drawn: its shaders are not compiled on the way to a menu's first picture.</summary>
    private RaylibWorldPainter? world;

    /// <summary>The longest a still picture goes without being shown again, seconds.</summary>
    public const double HeldAtMost = 1;

    private readonly UiRecording recording;
    private readonly UiRecording overWorld;
    private readonly WorldRecording worldCalls = new();
    private long heldSince = -1;
    private RenderTexture2D? uiPicture;
    private bool uiPictureDrawn;
    private long cameraVersion = -1;
    private bool hasCamera;
    private bool drawnOnce;

    /// <param name="font">the bundled font laid out (<see cref="FontAtlas.Make"/>), or null for Raylib's own</param>
    public WindowPicture(FontAtlas? font)
    {
        painter = new RaylibPainter(font);
        recording = new UiRecording(painter);
        overWorld = new UiRecording(painter);
    }

    /// <summary>How long the last frame took to hand the world to the renderer, and to finish and show the whole picture.</summary>
    public (TimeSpan World, TimeSpan Present) LastTimes { get; private set; }

    /// <param name="holdStill">a picture that would be the last one shown again is not shown (see the class)</param>
    /// <returns>whether a picture was shown</returns>
    public bool Draw(GameEngine engine, bool holdStill = false)
    {
        bool shownBefore = drawnOnce;
        painter.FirstPictureShown = drawnOnce;
        drawnOnce = true;
        Vector2 size = engine.Ui.WindowSize;
        bool cameraChanged = engine.StructureVersion != cameraVersion;
        if (cameraChanged)
        {
            cameraVersion = engine.StructureVersion;
            hasCamera = WorldRenderer.MainCamera(engine) is not null;
        }
        bool mayHold = holdStill && shownBefore && (heldSince < 0 || Stopwatch.GetElapsedTime(heldSince).TotalSeconds < HeldAtMost);
        bool shown = !hasCamera ? DrawUiOnly(engine, size, mayHold)
            : holdStill && engine.Window.WorldMayStandStill ? DrawStillWorld(engine, size, mayHold && !cameraChanged)
            : DrawWorld(engine, size);
        heldSince = shown ? -1 : heldSince < 0 ? Stopwatch.GetTimestamp() : heldSince;
        return shown;
    }

    private bool DrawWorld(GameEngine engine, Vector2 size)
    {
        uiPictureDrawn = false;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        UiRenderer.DrawBehindWorld(engine, painter, size);
        painter.EndLayer();
        long start = Stopwatch.GetTimestamp();
        WorldRenderer.Draw(engine, world ??= new RaylibWorldPainter(), size.X / Math.Max(1f, size.Y));
        long drawn = Stopwatch.GetTimestamp();
        UiRenderer.DrawOverWorld(engine, painter, size);
        painter.EndLayer();
        Raylib.EndDrawing();
        LastTimes = (Stopwatch.GetElapsedTime(start, drawn), Stopwatch.GetElapsedTime(drawn));
        return true;
    }

    /// <summary>The world's frame taken down first, and drawn unless <paramref name="mayHold"/> and it is the last one's in everything.</summary>
    private bool DrawStillWorld(GameEngine engine, Vector2 size, bool mayHold)
    {
        recording.Begin();
        UiRenderer.DrawBehindWorld(engine, recording, size);
        worldCalls.Begin();
        WorldRenderer.Draw(engine, worldCalls, size.X / Math.Max(1f, size.Y));
        overWorld.Begin();
        UiRenderer.DrawOverWorld(engine, overWorld, size);
        if (mayHold && !recording.Changed && !worldCalls.Changed && !overWorld.Changed)
            return false;
        uiPictureDrawn = false;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        recording.Replay(painter);
        painter.EndLayer();
        long start = Stopwatch.GetTimestamp();
        worldCalls.Replay(world ??= new RaylibWorldPainter());
        long drawn = Stopwatch.GetTimestamp();
        overWorld.Replay(painter);
        painter.EndLayer();
        Raylib.EndDrawing();
        LastTimes = (Stopwatch.GetElapsedTime(start, drawn), Stopwatch.GetElapsedTime(drawn));
        return true;
    }

    public void Dispose()
    {
        if (uiPicture is RenderTexture2D target)
            Raylib.UnloadRenderTexture(target);
        painter.Dispose();
        world?.Dispose();
    }

    /// <summary>
    /// A picture that changed is drawn straight into the window, as any frame is; once it has stayed
    /// the same for a frame it is drawn into the texture, which later frames copy while it lasts.
    /// </summary>
    private bool DrawUiOnly(GameEngine engine, Vector2 size, bool holdStill)
    {
        long start = Stopwatch.GetTimestamp();
        (int width, int height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        recording.Begin();
        UiRenderer.Draw(engine, recording, size);
        bool resized = uiPicture is RenderTexture2D old && (old.Texture.Width != width || old.Texture.Height != height);
        bool changed = recording.Changed || resized;
        if (holdStill && !changed)
            return false;
        if (changed)
        {
            uiPictureDrawn = false;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Background);
            recording.Replay(painter);
            painter.EndLayer();
            Raylib.EndDrawing();
            LastTimes = (TimeSpan.Zero, Stopwatch.GetElapsedTime(start));
            return true;
        }
        if (!uiPictureDrawn)
            DrawIntoTexture(width, height);
        Raylib.BeginDrawing();
        // A plain copy: the picture is opaque, and blending it would only cost.
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(uiPicture!.Value.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndDrawing();
        LastTimes = (TimeSpan.Zero, Stopwatch.GetElapsedTime(start));
        return true;
    }

    private void DrawIntoTexture(int width, int height)
    {
        if (uiPicture is RenderTexture2D old && (old.Texture.Width != width || old.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(old);
            uiPicture = null;
        }
        RenderTexture2D target = uiPicture ??= Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Background);
        recording.Replay(painter);
        painter.EndLayer();
        Raylib.EndTextureMode();
        uiPictureDrawn = true;
    }
}
