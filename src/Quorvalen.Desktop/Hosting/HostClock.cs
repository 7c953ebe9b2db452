namespace Quorvalen.Desktop.Hosting;

/// <summary>
/// A host's wall clock: the time since it was made, read from the <see cref="TimeProvider"/> it is given,
/// and the one place where a host's thread sleeps, until its next frame is due.
/// </summary>
public sealed class HostClock
{
    private readonly TimeProvider time;
    private readonly long start;

    public HostClock(TimeProvider time)
    {
        this.time = time;
        start = time.GetTimestamp();
    }

    /// <summary>Wall time since the clock was made.</summary>
    public TimeSpan Elapsed => time.GetElapsedTime(start);

    /// <summary>Blocks the host's thread for <paramref name="span"/>.</summary>
    public void Sleep(TimeSpan span)
    {
        // Between two frames the host's thread has nothing to run (input, network notices and drawing all wait
        // for the next frame), so a window or headless host may sleep there, and nowhere else.
#pragma warning disable RS0030
        Thread.Sleep(span);
#pragma warning restore RS0030
    }
}
