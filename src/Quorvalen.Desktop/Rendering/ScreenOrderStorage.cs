using System.Runtime.InteropServices;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// Gives a texture storage in the byte order of a typical window (blue, green, red, alpha), which raylib's own
/// pixel formats cannot ask for. Mesa's software GL then copies between the texture and the screen as plain
/// memory instead of drawing a full-screen quad through its rasterizer. Needs the system GL library; when it
/// cannot be loaded the texture keeps raylib's format, which copies just as exactly, only slower.
/// </summary>
internal static unsafe class ScreenOrderStorage
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlRgba = 0x1908;
    private const int GlBgra = 0x80E1;
    private const int GlUnsignedInt8888Rev = 0x8367;

    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D = Load();

    /// <summary>Gives the texture bound to GL_TEXTURE_2D an empty image of that size in the screen's byte order; false when GL could not be reached.</summary>
    public static bool Apply(int width, int height)
    {
        if (TexImage2D == null)
            return false;
        // An unsized internal format lets the driver choose storage that matches the data's layout.
        TexImage2D(GlTexture2D, 0, GlRgba, width, height, 0, GlBgra, GlUnsignedInt8888Rev, null);
        return true;
    }

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> Load()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var library) || !NativeLibrary.TryGetExport(library, "glTexImage2D", out var function))
            return null;
        return (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)function;
    }
}
