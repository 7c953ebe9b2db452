using Quorvalen.Desktop.Audio;
using Quorvalen.Desktop.CommandLine;
using Quorvalen.Desktop.Input;
using Quorvalen.Desktop.Rendering;
using Quorvalen.Desktop.Reporting;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Sound;
using Raylib_cs;

namespace Quorvalen.Desktop.Hosting;

/// <summary>
/// Runs the game in a raylib window: 1280 x 720 at start, resizable, vsync off so that the game's target frame
/// rate sets the pace (60 when it names none). Every frame runs the game and reads input; only frames whose
/// picture changed are painted and presented (<see cref="PresentGate"/>), so a still screen costs almost nothing.
/// The picture is looked at in every frame with input (so what a press changes is shown in that frame) and
/// otherwise at <see cref="LookRate"/> a second, the most a screen shows anyway.
/// </summary>
public sealed class WindowHost(GameSession session)
{
    public const int StartWidth = 1280;
    public const int StartHeight = 720;
    private const int DefaultFrameRate = 60;

    /// <summary>How often a frame without input has its picture built and compared, per second.</summary>
    public const int LookRate = 60;

    // Frames after a resize that wake at their own time, as the present gate paints them again until the size settles.
    private const int SettlingFrames = 3;

    public int Run()
    {
        var rt = session.Runtime;
        // raylib's warnings are mostly about glyphs taller than the font size; real failures are checked here.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // No multisampling: the shape painter feathers its own edges, and a single-sampled screen can be cached between frames.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var (width, height) = session.Options.Window ?? (StartWidth, StartHeight);
        Raylib.InitWindow(width, height, "Quorvalen");
        if (!Raylib.IsWindowReady())
        {
            rt.Log.Error(DisplayProbe.Message("the window did not open"));
            return ExitCodes.NoDisplay;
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
        Raylib.SetWindowMinSize(CommandLineParser.MinWindowWidth, CommandLineParser.MinWindowHeight);
        Rlgl.DisableBackfaceCulling();
        Func<string, string?> env = Environment.GetEnvironmentVariable;
        using var renderer = new RaylibRenderer(
            FontSet.Load(FontLocator.FindBold(env), rt.Log),
            FontSet.Load(FontLocator.FindRegular(env) ?? FontLocator.FindBold(env), rt.Log));
        var screen = new FullScreenSwitch(rt.Log);
        if (session.Options.FullScreen)
            screen.Enter();
        using var input = new RaylibInputPump(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!input.WatchesButtons)
            rt.Log.Info("Input: no X input watcher; a press and release between two frames may go unseen.");
        var pause = new PauseTracker();
        var sound = RaylibSoundPlayer.Open(GameSoundBank.Shared, rt.Log);
        GameAudio.UseDevice(rt, sound);

        rt.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        session.Start();
        // The pace is kept here rather than by raylib, which only waits inside a present.
        Raylib.SetTargetFPS(0);
        var gate = new PresentGate();
        var presenter = WindowPresenter.ForCurrentWindow();
        if (!presenter.CopiesParts)
            rt.Log.Info("Window: every shown frame is swapped whole (the GL driver cannot copy part of the back buffer).");
        var clock = new HostClock(TimeProvider.System);
        var schedule = new FrameSchedule();
        // Disposed after the session has finished and its room client no longer receives.
        using var arrivals = WakeSignal.TryCreate();
        ReadOnlySpan<int> wakeFds = arrivals is null || input.WakeFds.IsEmpty ? input.WakeFds : [.. input.WakeFds, arrivals.Fd];
        if (arrivals is not null && !input.WakeFds.IsEmpty)
            session.Rooms.InboxWake = arrivals.Raise;
        var last = 0.0;
        var lookedAt = double.NegativeInfinity;
        var settling = 0;
        var costs = FrameCostLog.FromEnvironment(rt.Log.Info);
        var exitCode = ExitCodes.Ok;
        RunEnding ending;
        while (true)
        {
            if (Raylib.WindowShouldClose())
            {
                ending = RunEnding.WindowClosed;
                break;
            }

            var rate = rt.Time.TargetFrameRate > 0 ? rt.Time.TargetFrameRate : DefaultFrameRate;
            var due = schedule.Take(clock.Elapsed.TotalSeconds, rate);
            if (due.Count == 0)
            {
                // Woken by input before the next frame is due: it waits for that frame, as it always has.
                clock.Wait(TimeSpan.FromSeconds(schedule.NextDue - clock.Elapsed.TotalSeconds), null);
                continue;
            }

            // The frames due before this wake-up's last one show nothing and have no input to take: each runs for
            // the time it was due; input, the window's events and the picture wait for the last one.
            RunEnding? next = null;
            costs?.Ran(due.Count);
            var builtBefore = rt.DrawListVersion;
            rt.BuildsDrawList = false;
            for (var i = 0; i < due.Count - 1 && next is null; i++)
            {
                var at = due.At(i);
                rt.RunFrame(at - last);
                last = at;
                next = session.EndingAfterFrame(stop.Requested);
            }

            var hadInput = false;
            var resized = false;
            var look = false;
            if (next is null)
            {
                hadInput = input.Pump(rt.Input);
                if (input.TakeWindowDisturbed())
                    gate.WindowDisturbed();
                if (input.FullScreenAsked)
                {
                    input.FullScreenAsked = false;
                    screen.Toggle();
                }

                var width = Raylib.GetScreenWidth();
                var height = Raylib.GetScreenHeight();
                resized = width != rt.ScreenWidth || height != rt.ScreenHeight;
                rt.SetScreenSize(width, height);
                var now = clock.Elapsed.TotalSeconds;
                // Looked at by when it was due, so that looks keep an even pace however late a wake-up comes.
                var frameAt = due.At(due.Count - 1);
                look = hadInput || resized || gate.WholeOwed || frameAt - lookedAt >= 1.0 / LookRate - 1e-6;
                rt.BuildsDrawList = look;
                rt.RunFrame(now - last);
                last = now;
                if (look)
                    lookedAt = frameAt;
                if (pause.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()) is bool paused)
                    rt.NotifyPause(paused);
                next = session.EndingAfterFrame(stop.Requested);
            }

            if (next is not null && !look)
            {
                rt.RebuildDrawList();
                look = true;
            }

            if (look)
                costs?.Looked(rt.DrawListVersion != builtBefore);
            if (look && (gate.ShouldPresent(rt.DrawList, DrawView.Of(rt), TextPainter.CaretShown(rt.Time.RealTime), last, rt.DrawListVersion) || next is not null))
            {
                Raylib.BeginDrawing();
                presenter.Prepare(renderer);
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

                input.PresentWillReadWindowEvents();
                presenter.Present(renderer, gate.TakeWhole(), input.ReadEvents); // then reads the input events
                input.WindowEventsReadByPresent();
                costs?.Presented(renderer, presenter.LastWasPartial, rt.DrawList);
            }
            else
            {
                input.ReadWindowEvents();
            }

            if (next is RunEnding done)
            {
                ending = done;
                break;
            }

            costs?.Tick(clock.Elapsed.TotalSeconds);
            // A new size is painted again in the frames after it, until it has settled.
            settling = resized ? SettlingFrames : Math.Max(0, settling - 1);
            // Every frame is awake at its time while input goes on or was just read (for the next frame to take), the
            // window settles after a resize, or input (or, while the room client talks to a server, its arrivals)
            // cannot be waited for; else the thread sleeps to the next frame that is looked at, unless input or a
            // message from the server comes first.
            var everyFrame = hadInput || input.ReadEvents || settling > 0 || input.WakeFds.IsEmpty || input.EventsQueued
                || (session.Rooms.InboxWake is null && session.Rooms.State != RoomConnectionState.NotConnected);
            var wakeAt = schedule.WakeAt(lookedAt + 1.0 / LookRate, rate, everyFrame);
            if (clock.WaitForReadable(TimeSpan.FromSeconds(wakeAt - clock.Elapsed.TotalSeconds), wakeFds))
                arrivals?.Lower();
        }

        session.Rooms.InboxWake = null;

        var finished = session.Finish(ending);
        (sound as IDisposable)?.Dispose();
        return exitCode != ExitCodes.Ok ? exitCode : finished;
    }
}
