using System.Runtime.InteropServices;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// The window's GLX drawable, where the driver offers a copy of part of the back buffer to the window
/// (GLX_MESA_copy_sub_buffer) and, optionally, the age of the back buffer after a swap (GLX_EXT_buffer_age).
/// Copying a few rectangles instead of swapping the whole window leaves the back buffer as it was, so the next
/// frame can paint just its changes into it. Only on X11 with GLX; elsewhere there is none.
/// </summary>
internal sealed unsafe partial class GlxSubBuffer
{
    private const string Gl = "libGL.so.1";
    private const string X11 = "libX11.so.6";
    private const int GlxBackBufferAge = 0x20F4;
    private const int GlxWidth = 0x801D;
    private const int GlxHeight = 0x801E;

    private readonly IntPtr display;
    private readonly delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> copySubBuffer;

    private GlxSubBuffer(IntPtr display, delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> copySubBuffer, bool knowsAge)
    {
        this.display = display;
        this.copySubBuffer = copySubBuffer;
        KnowsBufferAge = knowsAge;
    }

    /// <summary>Whether the driver tells how old the back buffer is after a swap.</summary>
    public bool KnowsBufferAge { get; }

    /// <summary>The current GL context's window, if its driver can copy part of the back buffer to it; call with the window's context current.</summary>
    public static GlxSubBuffer? TryOpen()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == IntPtr.Zero || glXGetCurrentDrawable() == 0)
                return null;
            var extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!HasExtension(extensions, "GLX_MESA_copy_sub_buffer"))
                return null;
            var copy = (delegate* unmanaged<IntPtr, nuint, int, int, int, int, void>)glXGetProcAddressARB("glXCopySubBufferMESA");
            return copy == null ? null : new GlxSubBuffer(display, copy, HasExtension(extensions, "GLX_EXT_buffer_age"));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Copies <paramref name="rect"/> (top left origin) of the back buffer to the window, <paramref name="height"/> pixels high; the back buffer keeps its contents.</summary>
    public void Copy(PixelRect rect, int height)
    {
        if (!rect.IsEmpty)
            copySubBuffer(display, glXGetCurrentDrawable(), rect.X0, height - rect.Y1, rect.Width, rect.Height);
    }

    /// <summary>
    /// The window's size as the X server has it now (the server answers for the drawable). Right after a resize it can
    /// differ from the size raylib still reports, and a copy of that size would then reach outside the drawable, which
    /// the server refuses with an error that ends the program.
    /// </summary>
    public (int Width, int Height) DrawableSize()
    {
        uint width = 0, height = 0;
        var drawable = glXGetCurrentDrawable();
        glXQueryDrawable(display, drawable, GlxWidth, &width);
        glXQueryDrawable(display, drawable, GlxHeight, &height);
        return ((int)width, (int)height);
    }

    /// <summary>How many frames ago the back buffer's contents were presented (1: the frame just swapped out); 0 when unknown.</summary>
    public int BackBufferAge()
    {
        if (!KnowsBufferAge)
            return 0;
        uint age = 0;
        glXQueryDrawable(display, glXGetCurrentDrawable(), GlxBackBufferAge, &age);
        return (int)age;
    }

    /// <summary>Whether the space-separated <paramref name="list"/> names <paramref name="name"/> exactly (not as the start of a longer name).</summary>
    internal static bool HasExtension(string list, string name)
    {
        foreach (var token in list.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == name)
                return true;
        }

        return false;
    }

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(Gl)]
    private static partial nuint glXGetCurrentDrawable();

    [LibraryImport(Gl)]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport(Gl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport(Gl)]
    private static partial void glXQueryDrawable(IntPtr display, nuint drawable, int attribute, uint* value);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(IntPtr display);
}
