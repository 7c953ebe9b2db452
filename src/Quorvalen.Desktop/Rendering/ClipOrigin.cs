using System.Runtime.InteropServices;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// GL's clip origin (glClipControl, GL 4.5 or ARB_clip_control): with the upper left origin, GL lays out a frame top
/// down with the window's own projection, and rasterises it as the window does, so a triangle edge that falls exactly
/// on a row of pixel centres gives its row to the same side as on the window. A projection flipped by hand instead
/// gives that row to the other side. Only on Linux with GLX; elsewhere, or where the driver lacks it, there is none.
/// </summary>
internal static unsafe partial class ClipOrigin
{
    private const string Gl = "libGL.so.1";
    private const int LowerLeft = 0x8CA1;
    private const int UpperLeft = 0x8CA2;
    private const int NegativeOneToOne = 0x935E;
    private const int MajorVersion = 0x821B;
    private const int MinorVersion = 0x821C;
    private const int NumExtensions = 0x821D;
    private const int Extensions = 0x1F03;

    private static bool probed;
    private static delegate* unmanaged<int, int, void> clipControl;

    /// <summary>Whether the current context can move the clip origin; call with the context current.</summary>
    public static bool Available
    {
        get
        {
            if (!probed)
            {
                probed = true;
                clipControl = Probe();
            }

            return clipControl != null;
        }
    }

    /// <summary>Has GL lay out what follows top down (true) or as usual, bottom up (false).</summary>
    public static void SetUpperLeft(bool upperLeft)
    {
        if (Available)
            clipControl(upperLeft ? UpperLeft : LowerLeft, NegativeOneToOne);
    }

    private static delegate* unmanaged<int, int, void> Probe()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            int major = 0, minor = 0;
            glGetIntegerv(MajorVersion, &major);
            glGetIntegerv(MinorVersion, &minor);
            var supported = major > 4 || (major == 4 && minor >= 5) || HasExtension("GL_ARB_clip_control");
            // The driver hands out an entry point for any name, so the version or extension decides.
            return supported ? (delegate* unmanaged<int, int, void>)glXGetProcAddressARB("glClipControl") : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool HasExtension(string name)
    {
        var stringAt = (delegate* unmanaged<int, uint, IntPtr>)glXGetProcAddressARB("glGetStringi");
        if (stringAt == null)
            return false;
        var count = 0;
        glGetIntegerv(NumExtensions, &count);
        for (var i = 0; i < count; i++)
        {
            if (Marshal.PtrToStringUTF8(stringAt(Extensions, (uint)i)) == name)
                return true;
        }

        return false;
    }

    [LibraryImport(Gl)]
    private static partial void glGetIntegerv(int name, int* value);

    [LibraryImport(Gl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);
}
