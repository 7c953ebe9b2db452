using System.Runtime.InteropServices;

namespace Quorvalen.DesktopFps;

/// <summary>
/// A plain white X window of another client laid over part of the screen, then taken away: what a window in front
/// does to the game's window on a desktop without a compositor, leaving an expose behind it.
/// </summary>
internal sealed partial class CoveringWindow : IDisposable
{
    private const string X11 = "libX11.so.6";

    private readonly IntPtr display;
    private nuint window;

    private CoveringWindow(IntPtr display) => this.display = display;

    /// <summary>Opens a connection of its own to the X server; null where there is none.</summary>
    public static CoveringWindow? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        var display = XOpenDisplay(IntPtr.Zero);
        return display == IntPtr.Zero ? null : new CoveringWindow(display);
    }

    /// <summary>Shows the white window at (<paramref name="x"/>, <paramref name="y"/>) of the screen, and waits until the server has it up.</summary>
    public void Cover(int x, int y, int width, int height)
    {
        var screen = XDefaultScreen(display);
        window = XCreateSimpleWindow(display, XDefaultRootWindow(display), x, y, (uint)width, (uint)height, 0, XBlackPixel(display, screen), XWhitePixel(display, screen));
        XMapRaised(display, window);
        XSync(display, 0);
    }

    /// <summary>Takes the window away (the game's window gets an expose for what lay under it), and waits until the server has done it.</summary>
    public void Uncover()
    {
        if (window == 0)
            return;
        XDestroyWindow(display, window);
        window = 0;
        XSync(display, 0);
    }

    public void Dispose()
    {
        Uncover();
        XCloseDisplay(display);
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial nuint XBlackPixel(IntPtr display, int screen);

    [LibraryImport(X11)]
    private static partial nuint XWhitePixel(IntPtr display, int screen);

    [LibraryImport(X11)]
    private static partial nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderPixel, nuint background);

    [LibraryImport(X11)]
    private static partial int XMapRaised(IntPtr display, nuint window);

    [LibraryImport(X11)]
    private static partial int XDestroyWindow(IntPtr display, nuint window);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, int discard);
}
