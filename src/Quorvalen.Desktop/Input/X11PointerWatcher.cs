using System.Numerics;
using System.Runtime.InteropServices;

namespace Quorvalen.Desktop.Input;

/// <summary>
/// Watches the X server on a connection of its own for the left button's raw press and release events, which come
/// however fast the button moves (raylib samples it once per frame: a touchpad tap or a fast click between two
/// samples shows no change), and for the pointer's motion over the game window, so each press is placed where the
/// pointer was when it went down, not where it is when the frame reads it. A press made while the pointer is off
/// the window (over a window in front, say) is not the game's. It also hears what happens to the window itself: an
/// expose (a part uncovered, or moved back on screen), a move or resize, a change of visibility or focus; after any of
/// them the window's pixels may have been lost, so the host shows the next frame whole (<see cref="TakeWindowDisturbed"/>).
/// Without X11 or XInput 2 there is no watcher.
/// </summary>
internal sealed unsafe partial class X11PointerWatcher : IPointerButtonSource, IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int MotionNotify = 6;
    private const int EnterNotify = 7;
    private const int LeaveNotify = 8;
    private const int FocusIn = 9;
    private const int FocusOut = 10;
    private const int Expose = 12;
    private const int VisibilityNotify = 15;
    private const int MapNotify = 19;
    private const int ConfigureNotify = 22;
    private const int GenericEvent = 35;
    private const nint EnterWindowMask = 1 << 4;
    private const nint LeaveWindowMask = 1 << 5;
    private const nint PointerMotionMask = 1 << 6;
    private const nint ExposureMask = 1 << 15;
    private const nint VisibilityChangeMask = 1 << 16;
    private const nint StructureNotifyMask = 1 << 17;
    private const nint FocusChangeMask = 1 << 21;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;
    private const nuint XaCardinal = 6;

    // XEvent is a union of 24 longs. Offsets on x86-64: the pointer events' x and y; XGenericEventCookie's
    // extension, evtype and data; XIRawEvent's detail (the button).
    private const int EventSize = 24 * 8;
    private const int PointerXOffset = 64;
    private const int PointerYOffset = 68;
    private const int CookieExtensionOffset = 32;
    private const int CookieEvtypeOffset = 36;
    private const int CookieDataOffset = 48;
    private const int RawDetailOffset = 56;

    private readonly IntPtr display;
    private readonly nuint window;
    private readonly int opcode;
    private readonly IntPtr eventBuffer;
    private readonly X11EventProbe? probe;
    private Vector2 pointer;
    private bool inside;
    private bool pressGiven;
    private bool disturbed;

    private X11PointerWatcher(IntPtr display, nuint window, int opcode)
    {
        this.display = display;
        this.window = window;
        this.opcode = opcode;
        eventBuffer = Marshal.AllocHGlobal(EventSize);
        probe = X11EventProbe.ForDisplay(display);
        (pointer, inside) = QueryPointer();
    }

    /// <summary>
    /// A watcher on this process's window of <paramref name="width"/> by <paramref name="height"/> pixels on the
    /// X display, or null where there is none to watch.
    /// </summary>
    public static X11PointerWatcher? TryOpen(int width, int height)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return null;
            int major = 2, minor = 2;
            var window = (nuint)0;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0
                || (window = FindOwnWindow(display, width, height)) == 0)
            {
                XCloseDisplay(display);
                return null;
            }

            // Motion, crossings and the window's own changes: these any number of clients may select, unlike the
            // buttons the window's own client holds. The buttons come raw, from the root window.
            XSelectInput(display, window, PointerMotionMask | EnterWindowMask | LeaveWindowMask
                | ExposureMask | VisibilityChangeMask | StructureNotifyMask | FocusChangeMask);
            var maskBytes = stackalloc byte[3];
            maskBytes[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            maskBytes[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = (IntPtr)maskBytes };
            XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
            XFlush(display);
            return new X11PointerWatcher(display, window, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The probe of the watcher's own connection, or null when it has none.</summary>
    public X11EventProbe? Probe => probe;

    /// <summary>Whether events wait on the watcher's connection; when not, <see cref="TakeButtonEvents"/> would take none.</summary>
    public bool HasPending() => probe?.HasPending() ?? true;

    public void TakeButtonEvents(List<PointerButtonEvent> into)
    {
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            switch (Marshal.ReadInt32(eventBuffer))
            {
                case MotionNotify or EnterNotify:
                    pointer = new Vector2(Marshal.ReadInt32(eventBuffer, PointerXOffset), Marshal.ReadInt32(eventBuffer, PointerYOffset));
                    inside = true;
                    break;
                case LeaveNotify:
                    inside = false;
                    break;
                case Expose or VisibilityNotify or MapNotify or ConfigureNotify or FocusIn or FocusOut:
                    disturbed = true;
                    break;
                case GenericEvent when Marshal.ReadInt32(eventBuffer, CookieExtensionOffset) == opcode:
                    TakeRaw(into);
                    break;
            }
        }
    }

    /// <summary>Whether the window was exposed, moved, resized, mapped, or changed visibility or focus since the last
    /// call (events read by <see cref="TakeButtonEvents"/>); clears it.</summary>
    public bool TakeWindowDisturbed()
    {
        var was = disturbed;
        disturbed = false;
        return was;
    }

    private void TakeRaw(List<PointerButtonEvent> into)
    {
        if (XGetEventData(display, eventBuffer) == 0)
            return;
        var kind = Marshal.ReadInt32(eventBuffer, CookieEvtypeOffset);
        var data = Marshal.ReadIntPtr(eventBuffer, CookieDataOffset);
        var button = data == IntPtr.Zero ? 0 : Marshal.ReadInt32(data, RawDetailOffset);
        XFreeEventData(display, eventBuffer);
        if (button != LeftButton)
            return;
        if (kind == XIRawButtonPress)
        {
            // The motion before the press came first on this connection, so the pointer is where the press was.
            pressGiven = inside;
            if (inside)
                into.Add(new PointerButtonEvent(true, pointer));
        }
        else if (kind == XIRawButtonRelease && pressGiven)
        {
            pressGiven = false;
            // While the button is held the window's own client has the pointer grabbed and no motion reaches this
            // connection, so the release is placed where the server has the pointer now.
            var (at, _) = QueryPointer();
            into.Add(new PointerButtonEvent(false, at));
        }
    }

    private (Vector2 At, bool Inside) QueryPointer()
    {
        if (XQueryPointer(display, window, out _, out _, out _, out _, out var x, out var y, out _) == 0)
            return (pointer, false);
        XGetGeometry(display, window, out _, out _, out _, out var w, out var h, out _, out _);
        return (new Vector2(x, y), x >= 0 && y >= 0 && x < w && y < h);
    }

    // The window this process made: its _NET_WM_PID names us, and of ours it is the one of the size given (a window
    // manager may have resized it already: else the largest; GLFW's hidden helper window is 1 x 1). Searched two
    // levels deep, for a window manager's frame around it.
    private static nuint FindOwnWindow(IntPtr display, int width, int height)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0)
            return 0;
        // Windows of other clients may vanish during the search: their errors are ignored, not fatal.
        var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&IgnoreError);
        try
        {
            var best = (Window: (nuint)0, Score: 0L);
            Search(display, XDefaultRootWindow(display), pidAtom, width, height, depth: 2, ref best);
            return best.Window;
        }
        finally
        {
            XSync(display, 0);
            XSetErrorHandler(previous);
        }
    }

    private static void Search(IntPtr display, nuint parent, nuint pidAtom, int width, int height, int depth, ref (nuint Window, long Score) best)
    {
        if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0)
            return;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var w = children[i];
                if (IsOurs(display, w, pidAtom) && XGetGeometry(display, w, out _, out _, out _, out var gw, out var gh, out _, out _) != 0)
                {
                    var score = gw == width && gh == height ? long.MaxValue : (long)gw * gh;
                    if (score > best.Score)
                        best = (w, score);
                }

                if (depth > 1)
                    Search(display, w, pidAtom, width, height, depth - 1, ref best);
            }
        }
        finally
        {
            if (children != null)
                XFree(children);
        }
    }

    private static bool IsOurs(IntPtr display, nuint w, nuint pidAtom)
    {
        if (XGetWindowProperty(display, w, pidAtom, 0, 1, 0, XaCardinal, out _, out var format, out var items, out _, out var value) != 0)
            return false;
        var pid = format == 32 && items == 1 && value != null ? *(long*)value : -1;
        if (value != null)
            XFree(value);
        return pid == Environment.ProcessId;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    public void Dispose()
    {
        XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* value);

    [LibraryImport(X11)]
    private static partial int XGetGeometry(IntPtr display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int x, out int y, out uint mask);

    [LibraryImport(X11)]
    private static partial int XSelectInput(IntPtr display, nuint window, nint mask);

    [LibraryImport(X11)]
    private static partial int XFree(void* data);

    [LibraryImport(X11)]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, IntPtr eventReturn);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, nuint window, ref XIEventMask masks, int count);
}
