namespace Quorvalen.Desktop.Hosting;

/// <summary>Paces a host's frames to a rate on the wall clock, for the window and the real-time headless run alike.</summary>
internal static class FramePacer
{
    /// <summary>Sleeps until the frame after <paramref name="nextFrameAt"/> is due at <paramref name="rate"/> frames a
    /// second and returns when that is; after a long stall it starts pacing afresh instead of racing to catch up.</summary>
    public static double WaitForNextFrame(HostClock clock, double nextFrameAt, int rate)
    {
        nextFrameAt += 1.0 / rate;
        var now = clock.Elapsed.TotalSeconds;
        if (now - nextFrameAt > 0.25)
            return now;
        var wait = nextFrameAt - now;
        if (wait > 0)
            clock.Sleep(TimeSpan.FromSeconds(wait));
        return nextFrameAt;
    }
}
