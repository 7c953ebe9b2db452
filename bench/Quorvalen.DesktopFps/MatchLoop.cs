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
    private readonly string name;

    /// <param name="name">The stretch's name in the output.</param>
    /// <param name="screenByteOrder">Whether the renderer keeps its texture in the window's byte order or in raylib's RGBA.</param>
    public MatchLoop(string name, bool screenByteOrder)
    {
        this.name = name;
        runtime = MatchScene.Open();
        renderer = MatchScene.NewRenderer(runtime.Log, screenByteOrder);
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

        return new FpsPhase(name, frames, clock.Elapsed.TotalSeconds, update, paint, present);
    }

    public void Dispose() => renderer.Dispose();
}
