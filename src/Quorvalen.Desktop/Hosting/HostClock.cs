using System.Runtime.InteropServices;
using Quorvalen.Game.Rooms.Client;

namespace Quorvalen.Desktop.Hosting;

/// <summary>
/// A host's wall clock: the time since it was made, read from the <see cref="TimeProvider"/> it is given,
/// and the one place where a host's thread waits, until its next frame is due.
/// </summary>
public sealed partial class HostClock : IHostClock
{
    private readonly TimeProvider time;
    private readonly long start;

    public HostClock(TimeProvider time)
    {
        this.time = time;
        start = time.GetTimestamp();
    }

    /// <inheritdoc/>
    public TimeSpan Elapsed => time.GetElapsedTime(start);

    /// <inheritdoc/>
    public bool Wait(TimeSpan timeout, RoomClient? wakeOn)
    {
        if (wakeOn is not null)
            return wakeOn.WaitForInbox(timeout > TimeSpan.Zero ? timeout : TimeSpan.Zero);
        if (timeout <= TimeSpan.Zero)
            return false;
        // Between two frames the host's thread has nothing to run (input, network notices and drawing all wait
        // for the next frame), so a window or headless host may sleep there, and nowhere else. To the microsecond
        // where the system can: a sleep in whole milliseconds wakes up to one early, so frames would come unevenly.
        if (OperatingSystem.IsLinux())
            SleepPrecisely(timeout);
        else
        {
#pragma warning disable RS0030
            Thread.Sleep(timeout);
#pragma warning restore RS0030
        }

        return false;
    }

    /// <summary>Waits for <paramref name="timeout"/>, or less once one of the file descriptors <paramref name="fds"/>
    /// (a window's X connections) has something to read; true if one had. Without any, or off Linux, it just waits.</summary>
    public unsafe bool WaitForReadable(TimeSpan timeout, ReadOnlySpan<int> fds)
    {
        if (fds.IsEmpty || !OperatingSystem.IsLinux())
            return Wait(timeout, null);
        if (timeout < TimeSpan.Zero)
            timeout = TimeSpan.Zero;
        var entries = stackalloc PollEntry[fds.Length];
        for (var i = 0; i < fds.Length; i++)
            entries[i] = new PollEntry { Fd = fds[i], Events = PollIn };
        var span = ToTimeSpec(timeout);
        // One call both sleeps to the microsecond and wakes for input; a signal may end it early, as a sleep.
        return ppoll(entries, (nuint)fds.Length, &span, null) > 0;
    }

    private static TimeSpec ToTimeSpec(TimeSpan timeout)
    {
        var ticks = timeout.Ticks;
        return new TimeSpec { Seconds = ticks / TimeSpan.TicksPerSecond, Nanoseconds = ticks % TimeSpan.TicksPerSecond * 100 };
    }

    private static unsafe void SleepPrecisely(TimeSpan timeout)
    {
        var span = ToTimeSpec(timeout);
        // A signal may end it early: the frame then simply starts a little sooner.
        nanosleep(&span, null);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private const short PollIn = 0x001;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollEntry
    {
        public int Fd;
        public short Events;
        public short Returned;
    }

    [LibraryImport("libc")]
    private static unsafe partial int ppoll(PollEntry* fds, nuint count, TimeSpec* timeout, void* signalMask);

    [LibraryImport("libc")]
    private static unsafe partial int nanosleep(TimeSpec* duration, TimeSpec* remaining);
}
