using System.Diagnostics;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.RoomsLoad;

// Load generator for the room server: simulated clients in pairs, each pair playing a match's traffic.
var options = LoadOptions.Parse(args);
if (options.SizesOnly)
{
    WireSizes.Print();
    return 0;
}
ThreadPool.SetMinThreads(Environment.ProcessorCount * 4, Environment.ProcessorCount * 4);
var problems = 0L;
var firstProblems = new System.Collections.Concurrent.ConcurrentQueue<string>();
var clientOptions = new RoomClientOptions
{
    Log = line =>
    {
        if (Interlocked.Increment(ref problems) <= 5)
            firstProblems.Enqueue(line);
    },
};
if (options.Refereed)
    return await RefereedRun.RunAsync(options with { FramesPerSecond = options.FramesPerSecond == 300 ? 100 : options.FramesPerSecond }, clientOptions, () => Interlocked.Read(ref problems), firstProblems);
if (options.CrossingPairs > 0)
    return await Crossing.RunAsync(options, clientOptions);
if (options.AttackClients != null)
    return await Attack.RunAsync(options, clientOptions);
if (options.MemoryClients > 0)
    return await MemoryPerClient.RunAsync(options, clientOptions);
if (options.WatchShutdown > 0)
    return await ShutdownWatch.RunAsync(options, clientOptions);

Console.WriteLine($"Connecting {options.Clients} clients to {options.ServerUrl} ({options.Protocol})...");
var rampWatch = Stopwatch.StartNew();
var clients = await Ramp.ConnectAsync(options, clientOptions);
Console.WriteLine($"All in rooms after {rampWatch.Elapsed.TotalSeconds:F1} s");

// Only rooms holding exactly two of these clients are driven; the rest are reported below and stay
// connected without playing.
var rooms = clients.Where(c => c.InRoom).GroupBy(c => c.RoomName).Where(r => r.Count() == 2).ToList();
var unpaired = clients.Where(c => !c.InRoom || rooms.All(r => r.Key != c.RoomName)).ToList();
if (unpaired.Count > 0)
{
    Console.WriteLine($"{unpaired.Count} clients not in a room of two: " + string.Join(", ", unpaired.GroupBy(c => $"{c.StateName}/{c.Players.Count}").Select(g => $"{g.Key} x{g.Count()}")));
}
var drivers = Enumerable.Range(0, options.Drivers).Select(_ => new FrameDriver(options.FramesPerSecond)).ToList();
var index = 0;
foreach (var room in rooms)
{
    // GroupBy keeps the list's order, so the first of the two is the one at the even index, the
    // room's creator.
    var pair = room.ToArray();
    // Ramp puts pair k's clients at k * 2 and k * 2 + 1; every other run of N pairs spans two servers.
    var pairNumber = clients.IndexOf(pair[0]) / 2;
    // Must follow the same rule as Ramp, or calls are filed under the wrong latency. With two
    // servers, pairs 0 and 1 stay local, 2 and 3 span, 4 and 5 stay local again.
    var spans = options.ServerUrls.Length > 1 && !options.LocalPairs && pairNumber / options.ServerUrls.Length % 2 == 1;
    // Rooms are dealt to the drivers in turn. The index also seeds the pair's random choices, so
    // pairs differ from each other.
    drivers[index % drivers.Count].Add(new LoadPair(pair[0], pair[1], options.TurnSeconds, index, options.TurnsInStep), spans);
    index++;
}
drivers.ForEach(d => d.Start());

Console.WriteLine($"Warming up {options.WarmupSeconds} s...");
await Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds));
drivers.ForEach(d => d.ResetCounts());
long SentWire() => clients.Sum(c => c.WireMessagesSent);
long ReceivedWire() => clients.Sum(c => c.WireMessagesReceived);
long SentCalls() => clients.Sum(c => c.CallsSent);
var (wireOut0, wireIn0, calls0) = (SentWire(), ReceivedWire(), SentCalls());
var figures = ProcessFigures.Start(options);
var window = Stopwatch.StartNew();
drivers.ForEach(d => d.Measuring = true);
await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
drivers.ForEach(d => d.Measuring = false);
var seconds = window.Elapsed.TotalSeconds;
var (wireOut, wireIn, calls) = (SentWire() - wireOut0, ReceivedWire() - wireIn0, SentCalls() - calls0);
var latency = new LatencyHistogram();
drivers.ForEach(d => latency.Merge(d.Latency));
var received = drivers.Sum(d => d.CallsReceived);
var spanning = new LatencyHistogram();
drivers.ForEach(d => spanning.Merge(d.SpanningLatency));
if (options.LatencyOut != null)
{
    using var writer = new StreamWriter(options.LatencyOut);
    latency.WriteTo(writer, "all");
    spanning.WriteTo(writer, "spanning");
}
var fps = drivers.Average(d => d.Frames) / seconds;
var stillIn = clients.Count(c => c.InRoom);

Console.WriteLine();
Console.WriteLine($"clients                    {options.Clients} ({rooms.Count} rooms), {stillIn} still in their room");
Console.WriteLine($"frames per second (driven) {fps:F0} of {options.FramesPerSecond}");
Console.WriteLine($"timer call latency p50     {latency.Percentile(0.50):F1} ms");
Console.WriteLine($"timer call latency p99     {latency.Percentile(0.99):F1} ms");
Console.WriteLine($"timer call latency p99.9   {latency.Percentile(0.999):F1} ms");
if (spanning.Count > 0)
{
    var within = new LatencyHistogram();
    drivers.ForEach(d => within.Merge(d.Latency));
    within.Subtract(spanning);
    Console.WriteLine($"p50 / p99 within a server  {within.Percentile(0.50):F1} / {within.Percentile(0.99):F1} ms; spanning two {spanning.Percentile(0.50):F1} / {spanning.Percentile(0.99):F1} ms");
}
Console.WriteLine($"calls sent per second      {calls / seconds:F0}");
Console.WriteLine($"calls received per second  {received / seconds:F0}");
Console.WriteLine($"wire messages/s to server  {wireOut / seconds:F0} ({wireOut / seconds / options.Clients:F1} per client)");
Console.WriteLine($"wire messages/s to clients {wireIn / seconds:F0}");
figures.Print(seconds, received);
Console.WriteLine($"client log lines           {Interlocked.Read(ref problems)}");
// Where the late calls fall in time shows whether they come in bursts (a stall) or spread evenly (saturation).
var late = string.Join(" ", Enumerable.Range(0, Math.Min(options.Seconds, drivers[0].PerSecond.Length))
    .Select(s => (Late: drivers.Sum(d => d.LatePerSecond[s]), All: drivers.Sum(d => d.PerSecond[s])))
    .Select(c => c.All == 0 ? "-" : (100.0 * c.Late / c.All).ToString("F0", System.Globalization.CultureInfo.InvariantCulture)));
Console.WriteLine($"late (>50 ms) % per second {late}");
foreach (var line in firstProblems)
    Console.WriteLine("  " + line);

drivers.ForEach(d => d.Stop());
await ClientClosing.CloseAllAsync(clients);
return figures.Goal(latency.Percentile(0.99), "timer call");
