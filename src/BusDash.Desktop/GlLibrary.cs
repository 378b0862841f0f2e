namespace BusDash.Desktop;

/// <summary>Where the system's OpenGL library is, for the few calls Raylib does not pass on.</summary>
internal static class GlLibrary
{
    public static string Name => OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";
}
