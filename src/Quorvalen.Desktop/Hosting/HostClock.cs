using Quorvalen.Rooms.Client;

namespace Quorvalen.Desktop.Hosting;

/// <summary>
/// A host's wall clock: the time since it was made, read from the <see cref="TimeProvider"/> it is given,
/// and the one place where a host's thread waits, until its next frame is due.
/// </summary>
public sealed class HostClock : IHostClock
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
        // for the next frame), so a window or headless host may sleep there, and nowhere else.
#pragma warning disable RS0030
        Thread.Sleep(timeout);
#pragma warning restore RS0030
        return false;
    }
}
