using System.Diagnostics;
using Quorvalen.EngineBench;

// Headless frame cost and steady-state allocations of a 300-object scene.
const int WarmUpFrames = 3_000;
const int MeasuredFrames = 10_000;
const int TimedRuns = 7;

Console.WriteLine($"Scene: {BenchScene.ObjectCount} objects; {MeasuredFrames} frames after {WarmUpFrames} of warm-up; frames of 1/60 s.");
var results = new List<(string Mode, double Bytes, double Median)>();
foreach (var drawList in new[] { false, true })
{
    var (host, scene) = Open(drawList);
    host.Step(WarmUpFrames);

    var before = GC.GetAllocatedBytesForCurrentThread();
    host.Step(MeasuredFrames);
    var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames;

    var perFrame = new double[TimedRuns];
    for (var run = 0; run < TimedRuns; run++)
    {
        var watch = Stopwatch.StartNew();
        host.Step(MeasuredFrames);
        perFrame[run] = watch.Elapsed.TotalMicroseconds / MeasuredFrames;
    }

    Array.Sort(perFrame);
    var median = perFrame[TimedRuns / 2];
    var stays = scene.Counters.Sum(c => c.Stays);
    var ends = scene.Counters.Sum(c => c.Ends);
    var mode = drawList ? "with draw list" : "without draw list";
    Console.WriteLine(
        $"{mode,-18} {bytesPerFrame,8:F2} bytes/frame   {median,8:F2} µs/frame (median of {TimedRuns}; min {perFrame[0]:F2}, max {perFrame[^1]:F2})" +
        $"   sequences {host.Runtime.Sequences.RunningCount}, boxes {host.Runtime.Physics.BoxCount}, draw items {host.Runtime.DrawList.Count}, contact stays {stays}, ends {ends}");
    results.Add((mode, bytesPerFrame, median));
}

Console.WriteLine($"Draw list cost ratio (with / without): {results[1].Median / results[0].Median:F2}");
return results.All(r => r.Bytes == 0) ? 0 : 1;

static (HeadlessHost Host, BenchScene Scene) Open(bool buildsDrawList)
{
    var host = new HeadlessHost();
    host.Runtime.BuildsDrawList = buildsDrawList;
    var scene = new BenchScene();
    host.Runtime.Scenes.Register(scene);
    host.Runtime.LoadSceneNow(scene.SceneName);
    return (host, scene);
}
