using System.Runtime.InteropServices;
using Raylib_cs;

namespace BusDash.Desktop;

/// <summary>
/// Raylib goes on after its window library fails to open the X display (none at that address, or
/// no leave to use it) and crashes in its renderer's set-up. While the window is asked for, Raylib's
/// log is read here: its lines are printed as Raylib prints them, and that failure ends the program
/// with the no-display message and status 1 before the crash. Only on Linux, where the window speaks X.
/// </summary>
internal static unsafe class DisplayFailureWatch
{
    private const string Failure = "GLFW: Failed to initialize GLFW";

    public static void InitWindow(int width, int height, string title)
    {
        if (!OperatingSystem.IsLinux())
        {
            Raylib.InitWindow(width, height, title);
            return;
        }
        Raylib.SetTraceLogCallback(&Log);
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Log(int level, sbyte* format, sbyte* arguments)
    {
        string line;
        try
        {
            const int size = 512;
            byte* text = stackalloc byte[size];
            if (Format(text, size, format, arguments) < 0)
                return;
            line = Marshal.PtrToStringUTF8((nint)text) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Nothing may escape into Raylib: without the C library's formatting the line is its format alone.
            line = Marshal.PtrToStringUTF8((nint)format) ?? "";
        }
        if (line == Failure)
        {
            Console.Error.WriteLine(DesktopWindow.NoDisplayMessage);
            Environment.Exit(1);
        }
        if (level >= (int)TraceLogLevel.Warning)
            Console.WriteLine($"{Label(level)}: {line}");
    }

    private static string Label(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        _ => "FATAL",
    };

    /// <summary>The C library's formatting of a log line from its format and the argument list Raylib hands on.</summary>
    [DllImport("libc.so.6", EntryPoint = "vsnprintf")]
    private static extern int Format(byte* buffer, nuint size, sbyte* format, sbyte* arguments);
}
