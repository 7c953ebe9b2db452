using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvalen.DesktopFps;

/// <summary>
/// Reads what the X server shows where the window is (the screen's pixels there, read back over X on the GL
/// context's own connection, so everything GL sent before is on screen first) and compares it with a captured
/// frame. Needs X11 and GLX; without them there is nothing to read.
/// </summary>
internal static unsafe partial class WindowPixels
{
    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";
    private const int ZPixmap = 2;

    // struct XImage on x86-64: width, height, then data at 16, bytes_per_line at 44, bits_per_pixel at 48.
    private const int DataOffset = 16;
    private const int BytesPerLineOffset = 44;
    private const int BitsPerPixelOffset = 48;

    public static bool Available => OperatingSystem.IsLinux() && glXGetCurrentDisplay() != IntPtr.Zero;

    /// <summary>Pixels whose colour on screen differs from <paramref name="frame"/> (RGBA, top row first); -1 when the screen could not be read.</summary>
    public static long DiffersFrom(Image frame) => DiffersFrom(frame, 0, 0, frame.Width, frame.Height);

    /// <summary>As <see cref="DiffersFrom(Image)"/>, counting only the pixels of the window's rectangle at
    /// (<paramref name="left"/>, <paramref name="top"/>) of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public static long DiffersFrom(Image frame, int left, int top, int width, int height)
    {
        var display = glXGetCurrentDisplay();
        var at = Raylib.GetWindowPosition();
        var image = XGetImage(display, XDefaultRootWindow(display), (int)at.X, (int)at.Y, (uint)frame.Width, (uint)frame.Height, ~(nuint)0, ZPixmap);
        if (image == IntPtr.Zero)
            return -1;
        try
        {
            if (Marshal.ReadInt32(image, BitsPerPixelOffset) != 32)
                return -1;
            var data = (byte*)Marshal.ReadIntPtr(image, DataOffset);
            var stride = Marshal.ReadInt32(image, BytesPerLineOffset);
            var expected = (byte*)frame.Data;
            long pixels = 0;
            for (var y = Math.Max(0, top); y < Math.Min(frame.Height, top + height); y++)
            {
                var row = data + (long)y * stride;
                var want = expected + (long)y * frame.Width * 4;
                // The screen holds blue, green, red, unused; the frame red, green, blue, alpha.
                for (var x = Math.Max(0, left); x < Math.Min(frame.Width, left + width); x++)
                {
                    if (row[4 * x] != want[4 * x + 2] || row[4 * x + 1] != want[4 * x + 1] || row[4 * x + 2] != want[4 * x])
                        pixels++;
                }
            }

            return pixels;
        }
        finally
        {
            XDestroyImage(image);
        }
    }

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport(X11)]
    private static partial int XDestroyImage(IntPtr image);
}
