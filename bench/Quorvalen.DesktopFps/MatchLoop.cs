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

    private readonly bool still;

    /// <param name="name">The stretch's name in the output.</param>
    /// <param name="screenByteOrder">Whether the renderer keeps its texture in the window's byte order or in raylib's RGBA.</param>
    /// <param name="cache">Whether the renderer keeps still items in its texture.</param>
    /// <param name="still">When true the game is not run: the same draw list is painted every frame, so the window only puts back the kept texture.</param>
    public MatchLoop(string name, bool screenByteOrder = true, bool cache = true, bool still = false)
    {
        this.name = name;
        this.still = still;
        runtime = MatchScene.Open();
        renderer = MatchScene.NewRenderer(runtime.Log, screenByteOrder);
        renderer.CacheEnabled = cache;
        if (still)
            runtime.RunFrame(1 / 60.0);
    }

    public FpsPhase Run(double seconds)
    {
        var clock = Stopwatch.StartNew();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        long frames = 0;
        double update = 0, paint = 0, present = 0, last = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var t0 = clock.Elapsed.TotalSeconds;
            if (!still)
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

        return new FpsPhase(name, frames, clock.Elapsed.TotalSeconds, update, paint, present, (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds);
    }

    public void Dispose() => renderer.Dispose();
}
