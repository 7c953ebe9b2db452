using System.Diagnostics;
using Quorvalen.Desktop.Rendering;
using Quorvalen.Engine;
using Raylib_cs;

namespace Quorvalen.DesktopFps;

/// <summary>The desktop host's frame for the match scene: engine frame, painting, present.</summary>
internal sealed class MatchLoop : IDisposable
{
    private readonly GameRuntime runtime;
    private readonly RaylibRenderer renderer;

    public MatchLoop()
    {
        runtime = MatchScene.Open();
        renderer = MatchScene.NewRenderer(runtime.Log);
    }

    public FpsPhase Run(double seconds)
    {
        var clock = Stopwatch.StartNew();
        long frames = 0;
        double update = 0, paint = 0, present = 0, last = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var t0 = clock.Elapsed.TotalSeconds;
            runtime.RunFrame(t0 - last);
            last = t0;
            var t1 = clock.Elapsed.TotalSeconds;
            Raylib.BeginDrawing();
            renderer.Draw(runtime);
            var t2 = clock.Elapsed.TotalSeconds;
            Raylib.EndDrawing();
            var t3 = clock.Elapsed.TotalSeconds;
            update += t1 - t0;
            paint += t2 - t1;
            present += t3 - t2;
            frames++;
        }

        return new FpsPhase("match", frames, clock.Elapsed.TotalSeconds, update, paint, present);
    }

    public void Dispose() => renderer.Dispose();
}
