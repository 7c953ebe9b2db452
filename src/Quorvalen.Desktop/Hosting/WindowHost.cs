using System.Diagnostics;
using Quorvalen.Desktop.Input;
using Quorvalen.Desktop.Rendering;
using Quorvalen.Desktop.Reporting;
using Raylib_cs;

namespace Quorvalen.Desktop.Hosting;

/// <summary>
/// Runs the game in a raylib window: 1280 x 720 at start, resizable, multisampled where the driver offers it,
/// vsync off so that the game's target frame rate sets the pace (60 when it names none).
/// </summary>
public sealed class WindowHost(GameSession session)
{
    public const int StartWidth = 1280;
    public const int StartHeight = 720;
    private const int DefaultFrameRate = 60;

    public int Run()
    {
        var rt = session.Runtime;
        // raylib's warnings are mostly about glyphs taller than the font size; real failures are checked here.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // No multisampling: the shape painter feathers its own edges, and a single-sampled screen can be cached between frames.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(StartWidth, StartHeight, "Quorvalen");
        if (!Raylib.IsWindowReady())
        {
            rt.Log.Error("Could not open a window (no display? try xvfb-run, or --headless).");
            return ExitCodes.Failure;
        }

        int exitCode;
        using (var stop = new StopSignal())
            exitCode = RunWindow(stop);

        // Only now: the fonts' textures must be freed while the window's GL context still exists.
        Raylib.CloseWindow();
        return exitCode;
    }

    private int RunWindow(StopSignal stop)
    {
        var rt = session.Runtime;
        // Escape belongs to the game (back key), not to raylib's close-window default.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(480, 270);
        Rlgl.DisableBackfaceCulling();
        Func<string, string?> env = Environment.GetEnvironmentVariable;
        using var renderer = new RaylibRenderer(
            FontSet.Load(FontLocator.FindBold(env), rt.Log),
            FontSet.Load(FontLocator.FindRegular(env) ?? FontLocator.FindBold(env), rt.Log));
        using var input = new RaylibInputPump();
        var pause = new PauseTracker();

        rt.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        session.Start();
        var appliedFrameRate = 0;
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var exitCode = ExitCodes.Ok;
        RunEnding ending;
        while (true)
        {
            var wanted = rt.Time.TargetFrameRate > 0 ? rt.Time.TargetFrameRate : DefaultFrameRate;
            if (wanted != appliedFrameRate)
            {
                Raylib.SetTargetFPS(wanted);
                appliedFrameRate = wanted;
            }

            if (Raylib.WindowShouldClose())
            {
                ending = RunEnding.WindowClosed;
                break;
            }

            input.Pump(rt.Input);
            rt.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var now = clock.Elapsed.TotalSeconds;
            rt.RunFrame(now - last);
            last = now;
            if (pause.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()) is bool paused)
                rt.NotifyPause(paused);

            var next = session.EndingAfterFrame(stop.Requested);
            Raylib.BeginDrawing();
            renderer.Draw(rt);
            if (next == RunEnding.QuitAfter && session.Options.Screenshot is { } shot)
            {
                var error = ScreenCapture.SavePng(shot);
                if (error is not null)
                {
                    rt.Log.Error($"Screenshot failed: {error}");
                    exitCode = ExitCodes.Failure;
                }
            }

            Raylib.EndDrawing();
            if (next is RunEnding done)
            {
                ending = done;
                break;
            }
        }

        var finished = session.Finish(ending);
        return exitCode != ExitCodes.Ok ? exitCode : finished;
    }
}
