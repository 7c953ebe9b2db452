using System.Runtime.InteropServices;

namespace Quorvalen.Desktop.Input;

/// <summary>
/// Says whether an X connection has events waiting, either already read into Xlib's queue or still unread on its
/// socket, without reading or taking any: one poll of the socket, where reading the events would cost several
/// reads of it, and the raylib or watcher calls around them. Only on X11; elsewhere there is none.
/// </summary>
internal sealed partial class X11EventProbe
{
    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";
    private const int QueuedAlready = 0;
    private const short PollIn = 0x001;

    private readonly IntPtr display;
    private readonly int fd;

    private X11EventProbe(IntPtr display, int fd)
    {
        this.display = display;
        this.fd = fd;
    }

    /// <summary>For the connection of the window whose GL context is current (raylib's own), or null where that is
    /// not an X connection.</summary>
    public static X11EventProbe? ForCurrentWindow()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            var display = glXGetCurrentDisplay();
            return display == IntPtr.Zero ? null : ForDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>For an open Xlib <paramref name="display"/>.</summary>
    public static X11EventProbe? ForDisplay(IntPtr display)
    {
        var fd = XConnectionNumber(display);
        return fd < 0 ? null : new X11EventProbe(display, fd);
    }

    /// <summary>The connection's socket, which a thread may wait on until the X server sends something.</summary>
    public int Fd => fd;

    /// <summary>Whether events already read from the socket wait in Xlib's queue, which waiting on the socket would
    /// not see; no system call.</summary>
    public bool HasQueued() => XEventsQueued(display, QueuedAlready) > 0;

    /// <summary>Whether events wait to be read. A socket in error counts as waiting, so that the reader meets the error.</summary>
    public unsafe bool HasPending()
    {
        if (XEventsQueued(display, QueuedAlready) > 0)
            return true;
        var entry = new PollEntry { Fd = fd, Events = PollIn };
        return poll(&entry, 1, 0) != 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollEntry
    {
        public int Fd;
        public short Events;
        public short Returned;
    }

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(X11)]
    private static partial int XConnectionNumber(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XEventsQueued(IntPtr display, int mode);

    [LibraryImport("libc", EntryPoint = "poll")]
    private static unsafe partial int poll(PollEntry* fds, nuint count, int timeout);
}
