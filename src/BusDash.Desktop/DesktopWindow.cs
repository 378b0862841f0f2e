using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.UI;
using Raylib_cs;

namespace BusDash.Desktop;

/// <summary>
/// The program's window between the game and the desktop: it opens at a size that fits the screen (or
/// at the player's last, fitted to it), follows the game's full-screen wish (borderless over the whole
/// monitor, the windowed size and place put back on leaving it), tells the game its size outside full
/// screen, and when it loses and regains the focus.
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
    private readonly (Vector2 At, Vector2 Size, Vector2 Room) monitor;
    private bool fullScreen;
    private (Vector2 Position, int Width, int Height) windowed;

    /// <param name="followsFullScreen">false keeps the opening size whatever the game asks (a screenshot's pictures and a bench's frames stay comparable)</param>
    /// <param name="reportsFocus">false for a scripted run, whose input is the script alone</param>
    /// <param name="monitor">the window's monitor and the room on it for the window's inside</param>
    private DesktopWindow(bool followsFullScreen, bool reportsFocus, (Vector2 At, Vector2 Size, Vector2 Room) monitor)
    {
        this.followsFullScreen = followsFullScreen;
        this.reportsFocus = reportsFocus;
        this.monitor = monitor;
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
        (Vector2 At, Vector2 Size, Vector2 Room) monitor = ScreenRoom.Measure(started.WorkArea());
        var window = new DesktopWindow(followsFullScreen, reportsFocus, monitor);
        window.Place(WindowFit.For((int)monitor.Room.X, (int)monitor.Room.Y));
        Raylib.SetWindowMinSize(WindowFit.MinSteps * 16, WindowFit.MinSteps * 9);
        return window;
    }

    /// <summary>
    /// Shows the window <see cref="Open"/> left hidden, at the size the game wants (the player's last,
    /// fitted to the screen) unless it keeps its opening size.
    /// </summary>
    public void Show(GameEngine engine)
    {
        if (followsFullScreen && engine.Window.SizeWanted is (int width, int height))
        {
            (int Width, int Height) fitted = WindowFit.Restore(width, height, (int)monitor.Room.X, (int)monitor.Room.Y);
            Place(fitted);
            engine.Log.Info($"window: opens at {fitted.Width}x{fitted.Height}, the size it was left at ({width}x{height}) fitted to the screen");
        }
        engine.Window.SizeWanted = null;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>Sizes the window and centres it on its monitor.</summary>
    private void Place((int Width, int Height) size)
    {
        Raylib.SetWindowSize(size.Width, size.Height);
        Vector2 at = monitor.At + (monitor.Size - new Vector2(size.Width, size.Height)) / 2;
        Raylib.SetWindowPosition((int)Math.Max(monitor.At.X, at.X), (int)Math.Max(monitor.At.Y, at.Y));
    }

    public Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Before each frame: the focus reported, the full-screen mode brought to what the game wants, the size outside full screen told.</summary>
    public void Follow(GameEngine engine)
    {
        if (reportsFocus)
            engine.Window.ReportFocus(Raylib.IsWindowFocused());
        if (!followsFullScreen)
            return;
        if (!fullScreen)
            engine.Window.ReportWindowedSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (engine.Window.FullScreen == fullScreen)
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
