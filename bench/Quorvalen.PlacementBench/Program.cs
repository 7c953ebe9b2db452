using System.Globalization;
using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Platform;
using Quorvalen.PlacementBench;

// Game time from the start of a placement run (the master client entering its room) to an accepted layout,
// over seeded headless runs, for the game's catalogue and, side by side, a catalogue of long thin shapes.
var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
// Adds up to 0.83 s, the divisor of the median/least column.
const double LeastTime = 0.5 + 0.04 + 6 * 0.025 + 0.1 + 0.04;

var catalogues = new (string Name, Action<ResourceManager, GameObject> Build)[]
{
    ("game catalogue", PieceCatalog.Populate),
    ("long shapes   ", LongShapes.Populate),
};

Console.WriteLine($"{runs} seeded runs per row; least time the waits allow {LeastTime:0.000} s");
Console.WriteLine("catalogue       fps   median s  p99 s    max s   median/least  timed-out  rejected  extra runs");
foreach (var fps in new[] { 60, 300 })
{
    foreach (var (name, build) in catalogues)
    {
        var times = new List<double>(runs);
        int timedOut = 0, rejected = 0, withRestart = 0;
        for (var seed = 1; seed <= runs; seed++)
        {
            var (seconds, stats) = RunOnce(seed, 1.0 / fps, build);
            times.Add(seconds);
            timedOut += stats.TimedOut;
            rejected += stats.Rejected;
            // Timed-out and rejected add up each run's totals, while a seed counts here once
            // however often it restarted.
            if (stats.Started > 1)
                withRestart++;
        }

        times.Sort();
        var median = times[times.Count / 2];
        // Nearest rank, counted from zero: 150 runs give ceil(148.5) - 1 = index 148.
        var p99 = times[(int)Math.Ceiling(times.Count * 0.99) - 1];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}  {fps,4}   {median,7:0.000}  {p99,7:0.000}  {times[^1],7:0.000}   {median / LeastTime,6:0.00}x     {100.0 * timedOut / runs,5:0.0}%    {100.0 * rejected / runs,5:0.0}%    {100.0 * withRestart / runs,5:0.0}%"));
    }
}

static (double Seconds, PlacementStats Stats) RunOnce(int seed, double frameTime, Action<ResourceManager, GameObject> catalogue)
{
    var runtime = new GameRuntime(seed: seed);
    var client = new SoloRoomClient();
    runtime.Services.SetRoomClient(client);
    var scene = new PlacementScene(catalogue);
    runtime.Scenes.Register(scene);
    var host = new HeadlessHost(runtime, frameTime);
    runtime.LoadSceneNow(scene.SceneName);
    host.Step();
    var start = runtime.Time.Time;
    client.Join();
    if (!host.RunUntil(() => scene.Board.isFinishHoldAllBlock, 120))
        throw new InvalidOperationException($"Seed {seed}: no accepted layout within 120 s.");
    return (runtime.Time.Time - start, scene.Board.Placement);
}
