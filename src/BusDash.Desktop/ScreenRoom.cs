using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace BusDash.Desktop;

/// <summary>
/// How much of the window's monitor a window may take: the desktop's work area (the monitor less its
/// panels) where the X server's window manager publishes one, otherwise the whole monitor less room
/// for a taskbar. Either way less a title bar's height, when there is a window manager to draw one.
/// </summary>
internal static class ScreenRoom
{
    private const int TitleBar = 40;
    private const int Taskbar = 60;
    private const nuint CardinalType = 6;

    /// <summary>The monitor's rectangle and the room in it for the window's inside, in screen pixels.</summary>
    /// <param name="workArea">the desktop's work area as <see cref="WorkArea"/> read it</param>
    public static (Vector2 MonitorAt, Vector2 MonitorSize, Vector2 Room) Measure((Vector2 At, Vector2 Size)? workArea)
    {
        int monitor = Raylib.GetCurrentMonitor();
        Vector2 at = Raylib.GetMonitorPosition(monitor);
        var size = new Vector2(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (workArea is (Vector2 workAt, Vector2 workSize))
        {
            Vector2 from = Vector2.Max(at, workAt);
            Vector2 to = Vector2.Min(at + size, workAt + workSize);
            Vector2 room = Vector2.Max(to - from, Vector2.Zero);
            return (at, size, room with { Y = room.Y - TitleBar });
        }
        // With no work area published on X there is no window manager either (a virtual screen): the whole monitor is free.
        bool bareX = OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return (at, size, bareX ? size : size with { Y = size.Y - Taskbar - TitleBar });
    }

    /// <summary>
    /// Lets the work area be read on another thread while the window's library talks to the same X
    /// server: Xlib must be told so before any thread opens a display. Nothing to do off X.
    /// </summary>
    public static unsafe void AllowThreads()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out nint library))
            return;
        if (NativeLibrary.TryGetExport(library, "XInitThreads", out nint init))
            ((delegate* unmanaged<int>)init)();
        NativeLibrary.Free(library);
    }

    /// <summary>The first desktop's work area from the X root window's _NET_WORKAREA, or null (not on X, or none published).</summary>
    public static unsafe (Vector2 At, Vector2 Size)? WorkArea()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out nint library))
            return null;
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(library, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(library, "XCloseDisplay");
            var root = (delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(library, "XDefaultRootWindow");
            var atom = (delegate* unmanaged<nint, byte*, int, nuint>)NativeLibrary.GetExport(library, "XInternAtom");
            var property = (delegate* unmanaged<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, nint*, int>)
                NativeLibrary.GetExport(library, "XGetWindowProperty");
            var free = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(library, "XFree");
            nint display = open(null);
            if (display == 0)
                return null;
            try
            {
                nuint name;
                fixed (byte* text = "_NET_WORKAREA\0"u8)
                    name = atom(display, text, 1);
                if (name == 0)
                    return null;
                nuint type;
                int format;
                nuint items, after;
                nint data;
                if (property(display, root(display), name, 0, 4, 0, CardinalType, &type, &format, &items, &after, &data) != 0 || data == 0)
                    return null;
                try
                {
                    if (format != 32 || items < 4)
                        return null;
                    // Format-32 items come as C longs.
                    nint* area = (nint*)data;
                    return (new Vector2(area[0], area[1]), new Vector2(area[2], area[3]));
                }
                finally
                {
                    free(data);
                }
            }
            finally
            {
                close(display);
            }
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
