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
/// pays for each).
/// </summary>
internal sealed class WindowPicture : IDisposable
{
    private static readonly Raylib_cs.Color Background = new(20, 24, 36, 255);

    private readonly RaylibPainter painter;

    /// <summary>Made with the first world drawn: its shaders are not compiled on the way to a menu's first picture.</summary>
    private RaylibWorldPainter? world;

    private readonly UiRecording recording;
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
    }

    /// <summary>How long the last frame took to hand the world to the renderer, and to finish and show the whole picture.</summary>
    public (TimeSpan World, TimeSpan Present) LastTimes { get; private set; }

    public void Draw(GameEngine engine)
    {
        painter.FirstPictureShown = drawnOnce;
        drawnOnce = true;
        Vector2 size = engine.Ui.WindowSize;
        if (engine.StructureVersion != cameraVersion)
        {
            cameraVersion = engine.StructureVersion;
            hasCamera = WorldRenderer.MainCamera(engine) is not null;
        }
        if (!hasCamera)
        {
            DrawUiOnly(engine, size);
            return;
        }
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
    private void DrawUiOnly(GameEngine engine, Vector2 size)
    {
        long start = Stopwatch.GetTimestamp();
        (int width, int height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        recording.Begin();
        UiRenderer.Draw(engine, recording, size);
        bool resized = uiPicture is RenderTexture2D old && (old.Texture.Width != width || old.Texture.Height != height);
        if (recording.Changed || resized)
        {
            uiPictureDrawn = false;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Background);
            recording.Replay(painter);
            painter.EndLayer();
            Raylib.EndDrawing();
            LastTimes = (TimeSpan.Zero, Stopwatch.GetElapsedTime(start));
            return;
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
