using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.UI;
using Raylib_cs;

namespace BusDash.Desktop;

/// <summary>
/// The program's window between the game and the desktop: it opens at a size that fits the screen,
/// follows the game's full-screen wish (borderless over the whole monitor, the windowed size and place
/// put back on leaving it), and tells the game when it loses and regains the focus.
/// </summary>
internal sealed class DesktopWindow
{
    /// <summary>What a start without a display says, naming this program as it was started.</summary>
    public static string NoDisplayMessage => NoDisplayMessageFor(Environment.ProcessPath);

    /// <param name="processPath">the running program; the dotnet host (or none known) means a start from the checkout</param>
    public static string NoDisplayMessageFor(string? processPath)
    {
        string command = processPath is null || Path.GetFileNameWithoutExtension(processPath) == "dotnet"
            ? "dotnet run -c Release --project src/BusDash.Desktop"
            : processPath;
        return $"No display to open the window on. Run the game with --headless (no window), or under a virtual screen: xvfb-run -a {command}";
    }

    private readonly bool followsFullScreen;
    private readonly bool reportsFocus;
    private bool fullScreen;
    private (Vector2 Position, int Width, int Height) windowed;

    /// <param name="followsFullScreen">false keeps the opening size whatever the game asks (a screenshot's pictures and a bench's frames stay comparable)</param>
    /// <param name="reportsFocus">false for a scripted run, whose input is the script alone</param>
    private DesktopWindow(bool followsFullScreen, bool reportsFocus)
    {
        this.followsFullScreen = followsFullScreen;
        this.reportsFocus = reportsFocus;
    }

    /// <summary>
    /// Why no window can open here, or null: on Linux and the BSDs the window speaks X, so it needs an
    /// X display (a Wayland desktop lends one through XWayland, and sets DISPLAY for it).
    /// </summary>
    public static string? MissingDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return null;
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? NoDisplayMessage : null;
    }

    /// <summary>The window's settings and Raylib's log, given before it opens; the first call loads the window library.</summary>
    public static void Configure()
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        RaylibLog.Install();
    }

    /// <summary>Opens the window hidden (after <see cref="Configure"/>) and sizes and centres it on its monitor; null when no window could open.</summary>
    /// <param name="started">the work done meanwhile, which reads the desktop's work area</param>
    public static DesktopWindow? Open(string title, bool followsFullScreen, bool reportsFocus, StartupWork started)
    {
        Raylib.InitWindow((int)Canvas.ReferenceWidth, (int)Canvas.ReferenceHeight, title);
        if (!Raylib.IsWindowReady())
            return null;
        DesktopIcon.SetOnWindow();
        (Vector2 monitorAt, Vector2 monitorSize, Vector2 room) = ScreenRoom.Measure(started.WorkArea());
        (int width, int height) = WindowFit.For((int)room.X, (int)room.Y);
        Raylib.SetWindowSize(width, height);
        Vector2 at = monitorAt + (monitorSize - new Vector2(width, height)) / 2;
        Raylib.SetWindowPosition((int)Math.Max(monitorAt.X, at.X), (int)Math.Max(monitorAt.Y, at.Y));
        Raylib.SetWindowMinSize(WindowFit.MinSteps * 16, WindowFit.MinSteps * 9);
        return new DesktopWindow(followsFullScreen, reportsFocus);
    }

    /// <summary>Shows the window <see cref="Open"/> left hidden.</summary>
    public void Show() => Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

    public Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Before each frame: the focus reported, the full-screen mode brought to what the game wants.</summary>
    public void Follow(GameEngine engine)
    {
        if (reportsFocus)
            engine.Window.ReportFocus(Raylib.IsWindowFocused());
        if (engine.Window.FullScreen == fullScreen || !followsFullScreen)
            return;
        fullScreen = engine.Window.FullScreen;
        if (fullScreen)
        {
            windowed = (Raylib.GetWindowPosition(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(windowed.Width, windowed.Height);
            Raylib.SetWindowPosition((int)windowed.Position.X, (int)windowed.Position.Y);
        }
        engine.Log.Info($"window: {(fullScreen ? "full screen" : $"windowed, {windowed.Width}x{windowed.Height}")}");
    }
}
