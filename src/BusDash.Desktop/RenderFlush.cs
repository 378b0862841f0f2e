using System.Runtime.InteropServices;

namespace BusDash.Desktop;

/// <summary>
/// Hands what has been drawn so far to the renderer without waiting for it. A software renderer lays
/// out the triangles on the drawing thread and fills their pixels on its own threads only once the
/// drawing is handed over, at the latest when the picture is shown: handed over part way, its threads
/// fill the first part while the drawing thread lays out the rest. Without the system's OpenGL
/// library at hand it does nothing, and the picture is handed over whole when it is shown.
/// </summary>
internal sealed unsafe class RenderFlush
{
    private readonly delegate* unmanaged<void> flush;

    public RenderFlush()
    {
        if (NativeLibrary.TryLoad(GlLibrary.Name, out IntPtr handle) && NativeLibrary.TryGetExport(handle, "glFlush", out IntPtr address))
            flush = (delegate* unmanaged<void>)address;
    }

    public void Flush()
    {
        if (flush is not null)
            flush();
    }
}
