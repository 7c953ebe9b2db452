using System.Diagnostics;
using System.Globalization;
using Quorvalen.SceneBench;

// Frame cost and bytes allocated per frame of the game's real scenes, headless, in the states of SceneStates.
// Usage: Quorvalen.SceneBench [--fps N (frames per game second, default 60)] [state names, default all]
const int WarmUpFrames = 3_000;
const int MeasuredFrames = 20_000;
const int TimedRuns = 7;
const double MaxSecondsToReach = 600;

var fps = 60;
var names = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--fps" && i + 1 < args.Length)
        fps = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else
        names.Add(args[i]);
}

var frameTime = 1.0 / fps;
var states = names.Count == 0 ? SceneStates.All : [.. names.Select(n => SceneStates.All.FirstOrDefault(s => s.Name == n) ?? throw new ArgumentException($"unknown state '{n}' (states: {string.Join(", ", SceneStates.All.Select(s => s.Name))})"))];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Frames of 1/{fps} s; {WarmUpFrames} frames of warm-up, bytes over {MeasuredFrames} frames, time the median of {TimedRuns} runs of {MeasuredFrames}."));

// Until the JIT has recompiled the hot paths with full optimisation, the first state measured runs slower.
using (var warm = Reach(states[0], frameTime, drawList: true))
    Step(warm, 60_000);

var failed = false;
foreach (var state in states)
{
    foreach (var drawList in new[] { false, true })
    {
        using var rig = Reach(state, frameTime, drawList);
        if (!rig.Reached())
        {
            Console.WriteLine($"{state.Name}: not reached within {MaxSecondsToReach} s of game time");
            failed = true;
            break;
        }

        Step(rig, WarmUpFrames);
        long bytes = 0;
        for (var f = 0; f < MeasuredFrames; f++)
        {
            rig.AdvanceClock();
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Measured.Host.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            rig.StepOthers();
        }

        var perFrame = new double[TimedRuns];
        for (var run = 0; run < TimedRuns; run++)
        {
            var ticks = 0L;
            for (var f = 0; f < MeasuredFrames; f++)
            {
                rig.AdvanceClock();
                var start = Stopwatch.GetTimestamp();
                rig.Measured.Host.Step();
                ticks += Stopwatch.GetTimestamp() - start;
                rig.StepOthers();
            }

            perFrame[run] = ticks * 1e6 / Stopwatch.Frequency / MeasuredFrames;
        }

        Array.Sort(perFrame);
        var median = perFrame[TimedRuns / 2];
        var bytesPerFrame = bytes / (double)MeasuredFrames;
        failed |= bytes != 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{state.Name,-10} {(drawList ? "with draw list" : "headless"),-15} {bytesPerFrame,8:F3} B/frame ({bytes * fps / (double)MeasuredFrames,8:F1} B per game second)" +
            $" {median,8:F2} us/frame (min {perFrame[0]:F2}, max {perFrame[^1]:F2}), game time / wall time {frameTime * 1e6 / median,8:F0}x" +
            $"  objects {CountObjects(rig.Measured.Runtime.Scenes.Active.Roots)}, boxes {rig.Measured.Runtime.Physics.BoxCount}"));
    }
}

return failed ? 1 : 0;

static SceneRig Reach(SceneState state, double frameTime, bool drawList)
{
    var rig = state.Open(frameTime);
    rig.Measured.Runtime.BuildsDrawList = drawList;
    for (var f = 0; f < MaxSecondsToReach / frameTime && !rig.Reached(); f++)
        Step(rig, 1);

    return rig;
}

static void Step(SceneRig rig, int frames)
{
    for (var f = 0; f < frames; f++)
    {
        rig.AdvanceClock();
        rig.Measured.Host.Step();
        rig.StepOthers();
    }
}

static int CountObjects(IReadOnlyList<GameObject> objects)
{
    var n = 0;
    foreach (var o in objects)
        n += 1 + CountObjects(o.Children);
    return n;
}
