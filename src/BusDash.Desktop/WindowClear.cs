using System.Runtime.InteropServices;
using Raylib_cs;

namespace BusDash.Desktop;

/// <summary>
/// Clears the window's colour, depth and stencil in one go. Raylib clears colour and depth only, and the
/// window's depth shares each pixel's word with its stencil: a software renderer then reads and writes
/// every pixel to keep the stencil it never needed, where a clear of all three is a plain fill. Without
/// the system's OpenGL library at hand it clears as Raylib does.
/// </summary>
internal sealed unsafe class WindowClear
{
    private const uint ColourBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    private readonly delegate* unmanaged<uint, void> clear;

    public WindowClear()
    {
        if (NativeLibrary.TryLoad(GlLibrary.Name, out IntPtr handle) && NativeLibrary.TryGetExport(handle, "glClear", out IntPtr address))
            clear = (delegate* unmanaged<uint, void>)address;
    }

    public void Clear(Raylib_cs.Color colour)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        if (clear is null)
            Rlgl.ClearScreenBuffers();
        else
            clear(ColourBit | DepthBit | StencilBit);
    }
}
