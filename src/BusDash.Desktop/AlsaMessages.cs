using System.Runtime.InteropServices;

namespace BusDash.Desktop;

/// <summary>
/// The ALSA library writes its own errors to standard error while the audio device is looked for
/// (a dozen lines on a machine without a sound card). Its error handler is replaced by one that drops
/// them; whether a device opened is told in the game's log instead.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out nint library))
            return;
        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint setHandler))
            ((delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Drop);
        // The library stays loaded: the handler is called from it for the rest of the run.
    }

    /// <summary>ALSA's handler takes a format and its arguments after these; they are left unread.</summary>
    [UnmanagedCallersOnly]
    private static void Drop(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
