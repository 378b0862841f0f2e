using System.Diagnostics;
using System.Numerics;
using BusDash.Platform;
using Raylib_cs;

namespace BusDash.Desktop;

/// <summary>Draws the engine's frame into the window: the UI behind the world, the world, the UI over it, and shows it.</summary>
internal sealed class WindowPicture : IDisposable
{
    private readonly RaylibPainter painter = new(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Comfortaa-Bold.ttf"));

    private readonly RaylibWorldPainter world = new();

    /// <summary>How long the last frame took to hand the world to the renderer, and to finish and show the whole picture.</summary>
    public (TimeSpan World, TimeSpan Present) LastTimes { get; private set; }

    public void Draw(GameEngine engine)
    {
        Vector2 size = engine.Ui.WindowSize;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 36, 255));
        UiRenderer.DrawBehindWorld(engine, painter, size);
        long start = Stopwatch.GetTimestamp();
        WorldRenderer.Draw(engine, world, size.X / Math.Max(1f, size.Y));
        long drawn = Stopwatch.GetTimestamp();
        UiRenderer.DrawOverWorld(engine, painter, size);
        Raylib.EndDrawing();
        LastTimes = (Stopwatch.GetElapsedTime(start, drawn), Stopwatch.GetElapsedTime(drawn));
    }

    public void Dispose()
    {
        painter.Dispose();
        world.Dispose();
    }
}
