using System.Diagnostics;
using System.Globalization;
using Quorvalen.Desktop.Hosting;
using Raylib_cs;

namespace Quorvalen.DesktopFps;

/// <summary>
/// Frame cost of the match scene in one window of the game's start size, uncapped, against two floors that can
/// fail: the process CPU time per frame against the same window putting back an unchanged kept texture (the least
/// a presented frame can cost), and the frames per second with the renderer's cache against painting every item.
/// The loops take turns so that drift hits them alike; an empty clear-and-present loop and the kept texture in
/// raylib's RGBA are printed for comparison. Exits 1 when a goal is missed.
/// Usage: Quorvalen.DesktopFps [seconds per stretch, default 3] [rounds, default 3]
/// or: Quorvalen.DesktopFps check [frames, default 600] to compare cached frames with frames painted item by item
/// (and then the repaint after an expose, <see cref="ExposeCheck"/>), or: Quorvalen.DesktopFps expose for that alone.
/// or: Quorvalen.DesktopFps quads [frames per form, default 600] [rounds, default 3] for the cost per pixel of picture
/// quads drawn in different forms (<see cref="QuadBench"/>).
/// or: Quorvalen.DesktopFps shots FOLDER for pictures of a refereed match's moments (<see cref="RefereeShots"/>).
/// </summary>
public static class Program
{
    // A frame of the match scene may cost at most this much more CPU than one that only puts the kept picture back:
    // what differs between them is the engine's frame and the few items that change.
    private const double MaxCpuRatio = 2.0;

    // The cache must pay for itself against painting every item.
    private const double MinCacheGain = 1.5;

    public static int Main(string[] args)
    {
        var quads = args.Length > 0 && args[0] == "quads";
        var check = args.Length > 0 && args[0] == "check";
        var expose = args.Length > 0 && args[0] == "expose";
        var shots = args.Length > 1 && args[0] == "shots";
        if (quads)
            args = args[1..];
        if (check || expose)
            args = args[1..];
        var shotsFolder = shots ? args[1] : null;
        if (shots)
            args = [];
        var stretch = quads ? 0 : args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 3.0;
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // No multisampling: the renderer paints a multisampled screen item by item, without its cache.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowHost.StartWidth, WindowHost.StartHeight, "Quorvalen FPS");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No window (run under xvfb-run).");
            return 1;
        }

        Raylib.SetTargetFPS(0);
        Rlgl.DisableBackfaceCulling();
        if (quads)
        {
            QuadBench.Run(args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600, rounds);
            Raylib.CloseWindow();
            return 0;
        }

        if (shots)
        {
            var shotsFailed = RefereeShots.Run(shotsFolder!);
            Raylib.CloseWindow();
            return shotsFailed;
        }

        if (expose)
        {
            var exposeFailed = ExposeCheck.Run();
            Raylib.CloseWindow();
            return exposeFailed;
        }

        if (check)
        {
            var failed = CacheCheck.Run(args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600);
            Raylib.CloseWindow();
            return failed;
        }

        var loops = new (string Name, MatchLoop Loop)[]
        {
            ("still", new MatchLoop("still", still: true)),
            ("match", new MatchLoop("match")),
            ("nocache", new MatchLoop("nocache", cache: false)),
            ("rgba", new MatchLoop("rgba", screenByteOrder: false)),
        };
        var clear = new Color(27, 34, 51, 255);
        RunEmpty(clear, 1.0);
        foreach (var (_, loop) in loops)
            loop.Run(1.0);
        var totals = loops.ToDictionary(l => l.Name, _ => new FrameTotal());
        var emptyTotal = new FrameTotal();
        for (var r = 0; r < rounds; r++)
        {
            var e = RunEmpty(clear, stretch);
            Console.WriteLine(e);
            emptyTotal.Add(e);
            foreach (var (name, loop) in loops)
            {
                var phase = loop.Run(stretch);
                Console.WriteLine(phase);
                totals[name].Add(phase);
            }
        }

        foreach (var (_, loop) in loops)
            loop.Dispose();
        Raylib.CloseWindow();

        var still = totals["still"];
        var match = totals["match"];
        var nocache = totals["nocache"];
        var cpuRatio = match.CpuPerFrame / still.CpuPerFrame;
        var cacheGain = match.FramesPerSecond / nocache.FramesPerSecond;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"empty loop {emptyTotal.FramesPerSecond:F1} fps; texture in raylib's RGBA {totals["rgba"].FramesPerSecond:F1} fps (for comparison)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"CPU per frame: match scene {match.CpuPerFrame * 1e6:F0} us, the same window putting back an unchanged texture {still.CpuPerFrame * 1e6:F0} us: ratio {cpuRatio:F2} (goal <= {MaxCpuRatio:F1})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"match scene {match.FramesPerSecond:F1} fps with the cache, {nocache.FramesPerSecond:F1} fps painting every item: {cacheGain:F2}x (goal >= {MinCacheGain:F1})"));
        return cpuRatio <= MaxCpuRatio && cacheGain >= MinCacheGain ? 0 : 1;
    }

    private static FpsPhase RunEmpty(Color clear, double seconds)
    {
        var clock = Stopwatch.StartNew();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        long frames = 0;
        double present = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var t0 = clock.Elapsed.TotalSeconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            Raylib.EndDrawing();
            present += clock.Elapsed.TotalSeconds - t0;
            frames++;
        }

        return new FpsPhase("empty", frames, clock.Elapsed.TotalSeconds, 0, 0, present, (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds);
    }
}
