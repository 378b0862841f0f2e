using System.Runtime.InteropServices;
using Raylib_cs;

namespace BusDash.Desktop;

/// <summary>
/// Raylib's log for the whole run, read here rather than printed by Raylib (on Linux; elsewhere
/// Raylib prints its own). Its warnings and errors are printed as Raylib prints them, but for two:
/// - its window library's failure to open the X display (none at that address, or no leave to use
///   it), after which Raylib goes on and crashes in its renderer's set-up: that ends the program
///   with the no-display message and status 1 instead;
/// - the warning that the accent of "ģ" stands three pixels above the UI font's size, in the padding
///   round its glyph, which the start-up worker's font laying out would print at every start.
/// The level is set once, here: the worker thread then has no reason to touch it.
/// </summary>
internal static unsafe class RaylibLog
{
    private const string DisplayFailure = "GLFW: Failed to initialize GLFW";
    private const string TallAccent = "FONT: Character [0x00000123] size is bigger than expected font size";

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (OperatingSystem.IsLinux())
            Raylib.SetTraceLogCallback(&Log);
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
        if (line == DisplayFailure)
        {
            Console.Error.WriteLine(DesktopWindow.NoDisplayMessage);
            Environment.Exit(1);
        }
        if (level >= (int)TraceLogLevel.Warning && line != TallAccent)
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
