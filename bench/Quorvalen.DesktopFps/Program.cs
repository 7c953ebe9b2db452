using System.Diagnostics;
using System.Globalization;
using Quorvalen.Desktop.Hosting;
using Raylib_cs;

namespace Quorvalen.DesktopFps;

/// <summary>
/// Frames per second of the match scene against an empty raylib loop (clear and present only), in one
/// window of the game's start size, uncapped. The loops take turns so that drift hits them alike; the match
/// scene also runs with its kept texture in raylib's RGBA rather than the window's byte order, for comparison.
/// Usage: Quorvalen.DesktopFps [seconds per stretch, default 3] [rounds, default 3]
/// or: Quorvalen.DesktopFps check [frames, default 600] to compare cached frames with frames painted item by item.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var check = args.Length > 0 && args[0] == "check";
        if (check)
            args = args[1..];
        var stretch = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 3.0;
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
        if (check)
        {
            var failed = CacheCheck.Run(args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600);
            Raylib.CloseWindow();
            return failed;
        }

        double empty, scene, rgba;
        using (var match = new MatchLoop("match", screenByteOrder: true))
        using (var rgbaMatch = new MatchLoop("rgba", screenByteOrder: false))
        {
            var clear = new Color(27, 34, 51, 255);
            RunEmpty(clear, 1.0);
            match.Run(1.0);
            rgbaMatch.Run(1.0);
            var emptyTotal = new FrameTotal();
            var sceneTotal = new FrameTotal();
            var rgbaTotal = new FrameTotal();
            for (var r = 0; r < rounds; r++)
            {
                var e = RunEmpty(clear, stretch);
                var s = match.Run(stretch);
                var c = rgbaMatch.Run(stretch);
                Console.WriteLine(e);
                Console.WriteLine(s);
                Console.WriteLine(c);
                emptyTotal.Add(e);
                sceneTotal.Add(s);
                rgbaTotal.Add(c);
            }

            empty = emptyTotal.FramesPerSecond;
            scene = sceneTotal.FramesPerSecond;
            rgba = rgbaTotal.FramesPerSecond;
        }

        Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"with the texture in raylib's RGBA instead: {rgba:F1} fps, ratio {rgba / empty:F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"empty loop {empty:F1} fps, match scene {scene:F1} fps, ratio {scene / empty:F3} (goal >= 0.9)"));
        return 0;
    }

    private static FpsPhase RunEmpty(Color clear, double seconds)
    {
        var clock = Stopwatch.StartNew();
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

        return new FpsPhase("empty", frames, clock.Elapsed.TotalSeconds, 0, 0, present);
    }
}
