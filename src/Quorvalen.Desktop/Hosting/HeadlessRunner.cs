using System.Diagnostics;
using Quorvalen.Desktop.Reporting;

namespace Quorvalen.Desktop.Hosting;

/// <summary>
/// Runs the game without a window. On the real-time clock it paces frames to the game's target frame rate
/// (60 when the game names none); with --fast it steps fixed 1/60 s frames with no waiting.
/// </summary>
public sealed class HeadlessRunner(GameSession session)
{
    private const int DefaultFrameRate = 60;
    private const double FastFrameTime = 1.0 / 60.0;

    public int Run()
    {
        using var stop = new StopSignal();
        var rt = session.Runtime;
        rt.BuildsDrawList = false;
        session.Start();

        var clock = Stopwatch.StartNew();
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
                nextFrameAt = WaitForNextFrame(clock, nextFrameAt);
        }
    }

    private double WaitForNextFrame(Stopwatch clock, double nextFrameAt)
    {
        var rate = session.Runtime.Time.TargetFrameRate > 0 ? session.Runtime.Time.TargetFrameRate : DefaultFrameRate;
        nextFrameAt += 1.0 / rate;
        var now = clock.Elapsed.TotalSeconds;
        // After a long stall, start pacing afresh instead of racing to catch up.
        if (now - nextFrameAt > 0.25)
            return now;
        var wait = nextFrameAt - now;
        if (wait > 0)
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        return nextFrameAt;
    }
}
