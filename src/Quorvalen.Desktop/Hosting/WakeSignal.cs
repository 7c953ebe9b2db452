using System.Runtime.InteropServices;

namespace Quorvalen.Desktop.Hosting;

/// <summary>
/// A flag any thread may raise that a host's thread can wait on together with its window's sockets: a Linux eventfd.
/// Raised by the room client when something arrives, so that the frame after it runs as soon as it is due rather
/// than at the next frame the thread would have woken for anyway. Null where there is none.
/// </summary>
internal sealed partial class WakeSignal : IDisposable
{
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private volatile int fd;

    private WakeSignal(int fd) => this.fd = fd;

    /// <summary>The descriptor to wait on: readable while raised.</summary>
    public int Fd => fd;

    public static WakeSignal? TryCreate()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        var fd = eventfd(0, NonBlocking | CloseOnExec);
        return fd < 0 ? null : new WakeSignal(fd);
    }

    /// <summary>Raises it; from any thread, never blocks.</summary>
    public unsafe void Raise()
    {
        // Once closed, a late arrival raises nothing (its number may belong to another file by then).
        var target = fd;
        if (target < 0)
            return;
        var one = 1UL;
        write(target, &one, 8);
    }

    /// <summary>Lowers it again, on the waiting thread, before the frame that takes what it was raised for.</summary>
    public unsafe void Lower()
    {
        ulong count;
        read(fd, &count, 8);
    }

    public void Dispose()
    {
        var closing = fd;
        if (closing < 0)
            return;
        fd = -1;
        close(closing);
    }

    [LibraryImport("libc")]
    private static partial int eventfd(uint initial, int flags);

    [LibraryImport("libc")]
    private static unsafe partial nint write(int fd, void* buffer, nuint count);

    [LibraryImport("libc")]
    private static unsafe partial nint read(int fd, void* buffer, nuint count);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
