/*
 * Brings game scenes to named states and measures time and allocation per frame, in fresh games
 * for each run. Reach steps a rig until its state holds, Step warms it up, and Measure splits each
 * frame's bytes between the players and the in-process service. The main loop drops and repeats a
 * run once if only other threads allocated, then prints medians, but judges failure on every run
 * it keeps. Clock, measured game and other games advance in that order everywhere. Given a server
 * URL, it hands over to SignalRPlaying instead.
 */
using System.Diagnostics;
using System.Globalization;
using Quorvalen.SceneBench;

// Frame cost and bytes allocated per frame of the game's real scenes, headless, in the states of SceneStates.
// Usage: Quorvalen.SceneBench [--fps N (frames per game second, default 60)] [--check] [state names, default all]
// --check: one run per state, headless only, and exit 1 unless every figure is 0 B.
// --frames: one run per state, and a line for every measured frame that allocated (its bytes, what the match did).
// Or: Quorvalen.SceneBench --server URL [--seconds S]: the playing state over SignalR to the room server at URL.
const int TimedRuns = 5;
const double MaxSecondsToReach = 600;

var fps = 60;
var check = false;
var listFrames = false;
string? server = null;
var seconds = 60.0;
var names = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    // An option that takes a value is recognised only when another argument follows; as the last
    // argument it is taken for a state name.
    if (args[i] == "--fps" && i + 1 < args.Length)
        fps = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--check")
        check = true;
    else if (args[i] == "--frames")
        listFrames = check = true;
    else if (args[i] == "--server" && i + 1 < args.Length)
        server = args[++i];
    else if (args[i] == "--seconds" && i + 1 < args.Length)
        seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
    else
        names.Add(args[i]);
}

var frameTime = 1.0 / fps;
if (server is not null)
    return SignalRPlaying.Run(server, seconds, frameTime);
// An unknown name throws here, before any game is opened.
var states = names.Count == 0 ? SceneStates.All : [.. names.Select(n => SceneStates.All.FirstOrDefault(s => s.Name == n) ?? throw new ArgumentException($"unknown state '{n}' (states: {string.Join(", ", SceneStates.All.Select(s => s.Name))})"))];
var runs = check ? 1 : TimedRuns;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"Frames of 1/{fps} s; per state {runs} run(s), each a fresh game brought to the state, warmed up, then measured; medians over the runs."));
Console.WriteLine("B/frame: game = the measured game's frame on this thread; all = the whole frame on this thread (every game and the");
Console.WriteLine("in-memory room service run here); process = every thread of the process over the same frames (GC.GetTotalAllocatedBytes, precise);");
Console.WriteLine("service = the in-process room service's own share (its handling of the clients' calls and its timers), which the three");
Console.WriteLine("before leave out. It must be 0 in a plain state; in a refereed state it is the server's, given per turn and not checked.");

// Until the JIT has recompiled the hot paths with full optimisation, the first state measured runs slower.
using (var warm = Reach(states[0], frameTime, drawList: true))
    Step(warm, 60_000);

var failed = false;
foreach (var state in states)
{
    foreach (var drawList in check ? [false] : new[] { false, true })
    {
        var figures = new List<Figures>();
        // Grows by one at most: the retry below requires it to equal runs still, so a second noisy
        // run is kept and counts.
        var stateRuns = runs;
        for (var run = 0; run < stateRuns; run++)
        {
            using var rig = Reach(state, frameTime, drawList);
            // Runs already measured are still reported after this break. If there are none, the
            // Count check further down also skips the state's remaining draw-list variant.
            if (!rig.Reached())
            {
                Console.WriteLine($"{state.Name}: not reached within {MaxSecondsToReach} s of game time");
                failed = true;
                break;
            }

            Step(rig, state.WarmUpFrames);
            var measured = Measure(rig, state.MeasuredFrames, listFrames);
            figures.Add(measured);
            // The runtime's own threads (JIT, thread pool) allocate now and then on a busy machine; the game runs on
            // this thread. Bytes on other threads only are measured once more, and count only if they stay.
            if (stateRuns == runs && measured is { GameBytes: 0, AllBytes: 0, ProcessBytes: > 0 } && (state.Refereed || measured.ServiceBytes == 0))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{state.Name}: {measured.ProcessBytes:F3} B/frame on other threads of the process, none on the game's; measuring once more"));
                // The dropped run is replaced, not added: with five runs planned, six are made and
                // five figures remain.
                figures.RemoveAt(figures.Count - 1);
                stateRuns++;
            }
            // Checked again because a state may end by itself, and the figures would then mix in
            // frames of something else.
            if (!rig.Reached())
            {
                Console.WriteLine($"{state.Name}: the state did not hold over the {state.WarmUpFrames + state.MeasuredFrames} frames measured");
                failed = true;
            }
        }

        if (figures.Count == 0)
            break;
        // With five runs this takes index 2, the third smallest; with an even count it takes the
        // upper of the two middle values.
        double Median(Func<Figures, double> of) => figures.Select(of).Order().ElementAt(figures.Count / 2);
        var game = Median(f => f.GameBytes);
        var all = Median(f => f.AllBytes);
        var process = Median(f => f.ProcessBytes);
        var micros = Median(f => f.Micros);
        var service = Median(f => f.ServiceBytes);
        var turns = figures[0].Turns;
        // Tests every run, because a median of 0 would hide an allocation in one run out of five.
        failed |= figures.Any(f => f.GameBytes != 0 || f.AllBytes != 0 || f.ProcessBytes != 0 || (!state.Refereed && f.ServiceBytes != 0));
        // Turns the rate per frame back into a total first: 2 B per frame over 20,000 frames and
        // 10 turns is 4000 B per turn.
        var perTurn = turns > 0 && service > 0 ? string.Create(CultureInfo.InvariantCulture, $" ({service * state.MeasuredFrames / turns:F0} B per turn over {turns} turns)") : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{state.Name,-10} {(drawList ? "with draw list" : "headless"),-15} B/frame game {game,7:F3}  all {all,7:F3}  process {process,7:F3}  service {service,7:F3}{perTurn}" +
            $" (max over runs {figures.Max(f => Math.Max(f.AllBytes, f.ProcessBytes)):F3}; {state.MeasuredFrames} frames, {Median(f => f.AllocatingFrames)} of them allocating)" +
            $"  {micros,7:F2} us/frame (min {figures.Min(f => f.Micros):F2}, max {figures.Max(f => f.Micros):F2}), game time / wall time {frameTime * 1e6 / micros,6:F0}x" +
            $"  objects {figures[0].Objects}, boxes {figures[0].Boxes}"));
    }
}

if (failed)
    Console.WriteLine(check ? "FAILED: a scene allocated, or a state was not reached or did not hold." : "Not every figure is 0 B (or a state was not reached).");
// The exit code reports failure in every mode, not only with --check.
return failed ? 1 : 0;

// Works by differences of running totals, so the order of the readings decides which bytes fall to
// whom. The rig must already be warmed up.
static Figures Measure(SceneRig rig, int frames, bool list)
{
    long game = 0, all = 0, service = 0, ticks = 0, allocating = 0;
    var meter = rig.Allocations;
    var turnsBefore = TurnOf(rig.Measured);
    var processBefore = GC.GetTotalAllocatedBytes(precise: true);
    for (var f = 0; f < frames; f++)
    {
        // A precise total for the whole process is costly to gather, so it is read per frame only
        // when frames are listed.
        var processStart = list ? GC.GetTotalAllocatedBytes(precise: true) : 0;
        var frameStart = GC.GetAllocatedBytesForCurrentThread();
        var serviceStart = meter.ServiceBytes;
        var receiveStart = meter.ReceiveBytes;
        rig.AdvanceClock();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The service's timers (a refereed turn's deadline) ran in the clock's step: all of it but the clients' taking in.
        var serviceFrame = before - frameStart - (meter.ReceiveBytes - receiveStart);
        var serviceBefore = meter.ServiceBytes;
        var start = Stopwatch.GetTimestamp();
        rig.Measured.Host.Step();
        ticks += Stopwatch.GetTimestamp() - start;
        // Calls into the in-process service run inside the game's step on this thread, so their
        // bytes are taken off: 300 B allocated during the step, 300 B of them by the service,
        // leaves 0 for the game.
        var gameBytes = GC.GetAllocatedBytesForCurrentThread() - before - (meter.ServiceBytes - serviceBefore);
        game += gameBytes;
        rig.StepOthers();
        serviceFrame += meter.ServiceBytes - serviceStart;
        service += serviceFrame;
        // What the players and their clients allocated on this thread: 500 B in the frame with 120
        // B for the service gives 380 B.
        var frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameStart - serviceFrame;
        all += frameBytes;
        if (frameBytes != 0)
            allocating++;
        // The process's growth less this thread's own growth over the same frame leaves the other
        // threads' share.
        var elsewhere = list ? GC.GetTotalAllocatedBytes(precise: true) - processStart - (GC.GetAllocatedBytesForCurrentThread() - frameStart) : 0;
        if (list && (frameBytes != 0 || serviceFrame != 0 || elsewhere != 0))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  frame {f,6} at {rig.Measured.Runtime.Time.Time,8:F2} s: players {frameBytes,6} B (the measured game {gameBytes}), service {serviceFrame,6} B, other threads {elsewhere} B; {MatchMoment(rig.Measured)}"));
        }
    }

    // Read before the objects are counted below, as that walk allocates enumerators of its own.
    var process = GC.GetTotalAllocatedBytes(precise: true) - processBefore - service;
    return new Figures(game / (double)frames, all / (double)frames, process / (double)frames, service / (double)frames, TurnOf(rig.Measured) - turnsBefore,
        ticks * 1e6 / Stopwatch.Frequency / frames, CountObjects(rig.Measured.Runtime.Scenes.Active.Roots), rig.Measured.Runtime.Physics.BoxCount, allocating);
}

// Gives 0 in a scene without a match, so the difference over the run is 0 too and no figure per
// turn is printed.
static int TurnOf(SceneGame game) => game.Runtime.Instances.Get<Quorvalen.Game.Match.GameManager>()?.numberTurnGame ?? 0;

// What the measured game's match is doing, for a frame listed.
static string MatchMoment(SceneGame game) =>
    game.Runtime.Instances.Get<Quorvalen.Game.Match.GameManager>() is { } gm
        ? $"{gm.statusGame} turn {gm.numberTurnGame} {gm.turnGame} {gm.statusTurnGame}, found {gm.FoundByMe()}/{gm.FoundByOpponent()}"
        : game.Runtime.Scenes.Active.Name;

// The limit is in game time, not wall time: 600 s at 60 frames per second is 36,000 steps. The rig
// is returned even if the state was not reached, so the caller must test Reached, and must dispose
// it.
static SceneRig Reach(SceneState state, double frameTime, bool drawList)
{
    var rig = state.Open(frameTime);
    rig.Measured.Runtime.BuildsDrawList = drawList;
    for (var f = 0; f < MaxSecondsToReach / frameTime && !rig.Reached(); f++)
        Step(rig, 1);

    return rig;
}

// Keeps the same order as Measure, so that warmed-up and measured frames do the same work.
static void Step(SceneRig rig, int frames)
{
    for (var f = 0; f < frames; f++)
    {
        rig.AdvanceClock();
        rig.Measured.Host.Step();
        rig.StepOthers();
    }
}

// Counts each object and all its descendants: one root with two childless children gives 3.
static int CountObjects(IReadOnlyList<GameObject> objects)
{
    var n = 0;
    foreach (var o in objects)
        n += 1 + CountObjects(o.Children);
    return n;
}

/// <summary>
/// One run's result. Bytes and Micros are averages per frame, while Turns and AllocatingFrames are
/// totals over the run, and Objects and Boxes are counted at its end. AllBytes includes GameBytes;
/// ServiceBytes is left out of the other three.
/// </summary>
internal readonly record struct Figures(double GameBytes, double AllBytes, double ProcessBytes, double ServiceBytes, int Turns, double Micros, int Objects, int Boxes, long AllocatingFrames);
