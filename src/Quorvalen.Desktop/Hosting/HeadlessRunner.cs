using Quorvalen.Desktop.Reporting;

namespace Quorvalen.Desktop.Hosting;

/// <summary>
/// Runs the game without a window. On the real-time clock it paces frames to the game's target frame rate
/// (60 when the game names none); with --fast it steps fixed 1/60 s frames with no waiting, except while the room
/// client waits on the server: then a frame waits for the answer, at most as long as a real frame lasts, so that game
/// time never runs ahead of a server that has not answered yet.
/// </summary>
public sealed class HeadlessRunner(GameSession session, IHostClock? clock = null)
{
    private const int DefaultFrameRate = 60;
    private const int FastFrameRate = 60;
    private const double FastFrameTime = 1.0 / FastFrameRate;

    private readonly IHostClock clock = clock ?? new HostClock(TimeProvider.System);

    public int Run()
    {
        using var stop = new StopSignal();
        var rt = session.Runtime;
        rt.BuildsDrawList = false;
        session.Start();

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
            {
                var before = clock.Elapsed;
                nextFrameAt = FramePacer.WaitForNextFrame(clock, nextFrameAt, FastFrameRate, wakeOn: session.Rooms);
                session.ServerWaitSeconds += (clock.Elapsed - before).TotalSeconds;
            }
            else
                nextFrameAt = clock.Elapsed.TotalSeconds;
        }
    }
}
