using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>GL's framebuffer binding points and a colour copy between two bound framebuffers.</summary>
internal static partial class FramebufferCopy
{
    public const uint Framebuffer = 0x8D40;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    /// <summary>Copies the colour inside the source rectangle of the read framebuffer to the destination rectangle of the draw framebuffer.</summary>
    public static void Colour(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1) =>
        BlitFramebuffer(srcX0, srcY0, srcX1, srcY1, dstX0, dstY0, dstX1, dstY1, ColorBufferBit);

    // Raylib-cs binds this without its arguments; the native function takes the two rectangles and the buffers.
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}
