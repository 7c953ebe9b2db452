using Quorvalen.Desktop.Reporting;

namespace Quorvalen.Desktop.Hosting;

/// <summary>
/// Runs the game without a window. On the real-time clock it paces frames to the game's target frame rate
/// (60 when the game names none); with --fast it steps fixed 1/60 s frames with no waiting, except while the room
/// client waits on the server, when those frames keep the real pace.
/// </summary>
public sealed class HeadlessRunner(GameSession session, HostClock? hostClock = null)
{
    private const int DefaultFrameRate = 60;
    private const double FastFrameTime = 1.0 / 60.0;

    public int Run()
    {
        using var stop = new StopSignal();
        var rt = session.Runtime;
        rt.BuildsDrawList = false;
        session.Start();

        var clock = hostClock ?? new HostClock(TimeProvider.System);
        var last = clock.Elapsed.TotalSeconds;
        var nextFrameAt = last;
        while (true)
        {
            double frameTime;
            if (session.Options.Fast)
            {
                frameTime = FastFrameTime;
            }
            else
            {
                var now = clock.Elapsed.TotalSeconds;
                frameTime = now - last;
                last = now;
            }

            rt.RunFrame(frameTime);
            if (session.EndingAfterFrame(stop.Requested) is RunEnding ending)
                return session.Finish(ending);
            if (!session.Options.Fast)
                nextFrameAt = FramePacer.WaitForNextFrame(clock, nextFrameAt, session.Runtime.Time.TargetFrameRate > 0 ? session.Runtime.Time.TargetFrameRate : DefaultFrameRate);
            else if (session.WaitsOnRoomService)
                nextFrameAt = FramePacer.WaitForNextFrame(clock, nextFrameAt, (int)Math.Round(1.0 / FastFrameTime));
            else
                nextFrameAt = clock.Elapsed.TotalSeconds;
        }
    }
}
