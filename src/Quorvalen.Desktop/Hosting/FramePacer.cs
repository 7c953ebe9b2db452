using Quorvalen.Game.Rooms.Client;

namespace Quorvalen.Desktop.Hosting;

/// <summary>Paces a host's frames to a rate on the wall clock, for the window and the real-time headless run alike.</summary>
internal static class FramePacer
{
    // After a stall longer than this, pacing starts afresh instead of racing to catch up.
    private const double StallSeconds = 0.25;

    /// <summary>
    /// Waits until the frame after <paramref name="nextFrameAt"/> is due at <paramref name="rate"/> frames a second and
    /// returns when that is; after a long stall it starts pacing afresh instead of racing to catch up. With
    /// <paramref name="wakeOn"/> it returns as soon as that room client receives something, so a frame that waits on
    /// the server runs again when the answer is there, and never sooner than the real pace while it is not.
    /// </summary>
    public static double WaitForNextFrame(IHostClock clock, double nextFrameAt, int rate, RoomClient? wakeOn = null)
    {
        nextFrameAt += 1.0 / rate;
        var now = clock.Elapsed.TotalSeconds;
        if (now - nextFrameAt > StallSeconds)
            return now;
        if (clock.Wait(TimeSpan.FromSeconds(Math.Max(0, nextFrameAt - now)), wakeOn))
            return Math.Min(nextFrameAt, clock.Elapsed.TotalSeconds);
        return nextFrameAt;
    }
}
