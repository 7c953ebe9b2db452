using System.Diagnostics;
using Quorvalen.Rooms.Client;

namespace Quorvalen.Desktop.Hosting;

/// <summary>The machine's monotonic clock; waits put the host's thread to sleep.</summary>
public sealed class SystemHostClock : IHostClock
{
    private readonly Stopwatch clock = Stopwatch.StartNew();

    /// <inheritdoc/>
    public TimeSpan Elapsed => clock.Elapsed;

    /// <inheritdoc/>
    public bool Wait(TimeSpan timeout, RoomClient? wakeOn)
    {
        if (timeout <= TimeSpan.Zero)
            return wakeOn?.WaitForInbox(TimeSpan.Zero) ?? false;
        if (wakeOn is not null)
            return wakeOn.WaitForInbox(timeout);
        Thread.Sleep(timeout);
        return false;
    }
}
