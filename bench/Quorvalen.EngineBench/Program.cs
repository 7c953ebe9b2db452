/*
 * Steps the bench scene at each object count, with and without its draw list, and prints bytes and
 * microseconds per frame. Each pairing gets a fresh host from Open, a warm-up, one run that counts
 * allocations and then the timed runs. The headless medians feed the growth lines at the end, and
 * the exit code is 1 if any allocation run came out other than zero.
 */
using System.Diagnostics;
using System.Globalization;
using Quorvalen.EngineBench;

// Headless frame cost and steady-state allocations of the bench scene at several sizes.
// Usage: Quorvalen.EngineBench [object counts, default 300 1000 3000]
const int WarmUpFrames = 3_000;
const int TimedRuns = 7;

int[] counts = args.Length > 0 ? [.. args.Select(a => int.Parse(a, CultureInfo.InvariantCulture))] : [BenchScene.GameObjectCount, 1_000, 3_000];
Console.WriteLine($"Up to {WarmUpFrames} frames of warm-up, then {TimedRuns} timed runs; frames of 1/60 s.");
// Until the JIT has recompiled the hot paths with full optimisation the first scene measured runs several times slower.
Open(BenchScene.GameObjectCount, buildsDrawList: true).Host.Step(60_000);
var failed = false;
var medians = new List<(int Objects, double Median)>();
foreach (var objects in counts)
{
    // Enough frames per run for a steady figure, few enough that the big scenes finish in seconds.
    var measuredFrames = Math.Max(1_000, 3_000_000 / objects);
    foreach (var drawList in new[] { false, true })
    {
        var (host, scene) = Open(objects, drawList);
        // At 300 objects a run has 10,000 frames, so the full 3,000 are stepped here; at 3,000
        // objects both are 1,000.
        host.Step(Math.Min(WarmUpFrames, measuredFrames));

        // Counts this thread's allocations only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(measuredFrames);
        var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)measuredFrames;

        var perFrame = new double[TimedRuns];
        for (var run = 0; run < TimedRuns; run++)
        {
            var watch = Stopwatch.StartNew();
            host.Step(measuredFrames);
            perFrame[run] = watch.Elapsed.TotalMicroseconds / measuredFrames;
        }

        Array.Sort(perFrame);
        // The middle of seven sorted runs, so one disturbed run does not move the figure much.
        var median = perFrame[TimedRuns / 2];
        // Totals since the scene was built, warm-up included.
        var stays = scene.Counters.Sum(c => c.Stays);
        var ends = scene.Counters.Sum(c => c.Ends);
        var mode = drawList ? "with draw list" : "headless";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{objects,5} objects {mode,-15} {bytesPerFrame,6:F2} B/frame {median,9:F2} us/frame (median of {TimedRuns}; min {perFrame[0]:F2}, max {perFrame[^1]:F2})" +
            $"  boxes {host.Runtime.Physics.BoxCount}, sequences {host.Runtime.Sequences.RunningCount}, contact stays {stays}, ends {ends}"));
        failed |= bytesPerFrame != 0;
        if (!drawList)
            medians.Add((objects, median));
    }
}

for (var i = 1; i < medians.Count; i++)
{
    // Each size is compared with the first one given, not with the one before it.
    var (n0, t0) = medians[0];
    var (n, t) = medians[i];
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"growth {n0} -> {n} objects ({(double)n / n0:F1}x the objects): {t / t0:F2}x the headless frame cost"));
}

return failed ? 1 : 0;

static (HeadlessHost Host, BenchScene Scene) Open(int objects, bool buildsDrawList)
{
    var host = new HeadlessHost();
    host.Runtime.BuildsDrawList = buildsDrawList;
    var scene = new BenchScene(objects);
    host.Runtime.Scenes.Register(scene);
    // The scene is loaded by name, so it must be registered first.
    host.Runtime.LoadSceneNow(scene.SceneName);
    return (host, scene);
}
