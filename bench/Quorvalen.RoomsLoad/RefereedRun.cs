/*
 * Ramps up pairs of players, lets driver threads play them, and reports rates and latencies over a
 * measured window. Each pair connects and enters its room during the ramp; only then are the
 * players dealt out to drivers, whose frames carry them from match to match. After the warm-up,
 * cumulative counters are read before and after the window and subtracted, while the drivers'
 * histograms collect samples only while Measuring is set. The drivers are stopped before the
 * clients are closed, and the exit code comes from the p99 of pings and marks together.
 */
using System.Diagnostics;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.SignalR;

namespace Quorvalen.RoomsLoad;

/// <summary>The load of refereed matches: pairs that play match after match, and the round trips of their marks
/// (to the service's answer) and pings.</summary>
internal static class RefereedRun
{
    private const string Version = "2.0";

    public static async Task<int> RunAsync(LoadOptions options, RoomClientOptions clientOptions, Func<long> problems, IEnumerable<string> firstProblems)
    {
        Console.WriteLine($"Connecting {options.Clients} clients to {options.ServerUrl} for refereed matches ({options.Protocol})...");
        var rampWatch = Stopwatch.StartNew();
        // Pair p fills slots 2p and 2p + 1, so the array is filled completely only when the number
        // of clients is even.
        var players = new RefereedPlayer[options.Clients];
        using (var gate = new SemaphoreSlim(200))
        {
            var done = 0;
            await Task.WhenAll(Enumerable.Range(0, options.Clients / 2).Select(async pair =>
            {
                // At most 200 pairs connect and join at once; the finally block gives the place
                // back even when a wait throws.
                await gate.WaitAsync();
                try
                {
                    var pool = new Dictionary<string, string> { ["ModeGame"] = options.Pool, ["Pair"] = pair.ToString(System.Globalization.CultureInfo.InvariantCulture) };
                    var urls = options.ServerUrls;
                    var home = pair % urls.Length;
                    // Unless pairs are kept local, alternate blocks of pairs are split over
                    // neighbouring servers. With three URLs, pairs 0 to 2 have both players on one
                    // server, while pair 4 has home 1 and away 1, so its second player goes to
                    // server 2. With a single URL the modulo leads back to it.
                    var away = options.LocalPairs ? 0 : pair / urls.Length % 2;
                    var first = new RefereedPlayer(SignalRRoomClient.Create(urls[home], options.Protocol, clientOptions), pool, pair * 2);
                    var second = new RefereedPlayer(SignalRRoomClient.Create(urls[(home + away) % urls.Length], options.Protocol, clientOptions), pool, (pair * 2) + 1);
                    players[pair * 2] = first;
                    players[(pair * 2) + 1] = second;
                    foreach (var player in new[] { first, second })
                    {
                        player.Client.AutoJoinLobby = false;
                        player.Client.Connect(Version);
                    }
                    await Ramp.Until(() => first.Client.IsConnected && second.Client.IsConnected, first.Client, second.Client);
                    // The first player must be in its room before the second asks for one;
                    // otherwise both could find none and each create its own.
                    first.Join();
                    await Ramp.Until(() => first.Client.InRoom, first.Client, second.Client);
                    second.Join();
                    await Ramp.Until(() => second.Client.InRoom, first.Client, second.Client);
                    if (Interlocked.Increment(ref done) % 1000 == 0)
                        Console.WriteLine($"  {done * 2} clients in rooms");
                }
                finally
                {
                    gate.Release();
                }
            }));
        }
        Console.WriteLine($"All in rooms after {rampWatch.Elapsed.TotalSeconds:F1} s");
        var clients = players.Select(p => p.Client).ToList();
        var drivers = Enumerable.Range(0, options.Drivers).Select(_ => new RefereedDriver(options.FramesPerSecond)).ToList();
        // Both players of a pair go to the same driver: with four drivers, players 8 and 9 both
        // give 4 % 4 = 0.
        for (var i = 0; i < players.Length; i++)
            drivers[i / 2 % drivers.Count].Add(players[i]);
        drivers.ForEach(d => d.Start());

        Console.WriteLine($"Warming up {options.WarmupSeconds} s...");
        await Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds));
        long SentWire() => clients.Sum(c => c.WireMessagesSent);
        long ReceivedWire() => clients.Sum(c => c.WireMessagesReceived);
        long SentCalls() => clients.Sum(c => c.CallsSent);
        long Received() => drivers.Sum(d => d.Received);
        long Pongs() => clients.Sum(c => c.PongsReceived);
        // These counters have been running since the clients connected, so the ramp and warm-up
        // are taken out by subtracting this snapshot.
        var (wireOut0, wireIn0, calls0, received0, pongs0, matches0) = (SentWire(), ReceivedWire(), SentCalls(), Received(), Pongs(), drivers.Sum(d => d.Matches));
        var figures = ProcessFigures.Start(options);
        var window = Stopwatch.StartNew();
        drivers.ForEach(d => d.Measuring = true);
        await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
        drivers.ForEach(d => d.Measuring = false);
        // Rates are divided by the time that really passed, since Task.Delay may overrun the
        // seconds asked for.
        var seconds = window.Elapsed.TotalSeconds;
        var (wireOut, wireIn, calls) = (SentWire() - wireOut0, ReceivedWire() - wireIn0, SentCalls() - calls0);
        var received = Received() - received0;
        var pongs = Pongs() - pongs0;
        var matches = drivers.Sum(d => d.Matches) - matches0;
        // Let the drivers finish the frame they are in before their histograms are read.
        await Task.Delay(100);
        var pings = new LatencyHistogram();
        drivers.ForEach(d => pings.Merge(d.Latency));
        var marks = new LatencyHistogram();
        drivers.ForEach(d => marks.Merge(d.MarkLatency));
        // Merged from samples, not averaged from percentiles, so the more frequent kind of round
        // trip weighs more in the combined figures.
        var latency = new LatencyHistogram();
        latency.Merge(pings);
        latency.Merge(marks);
        if (options.LatencyOut != null)
        {
            using var writer = new StreamWriter(options.LatencyOut);
            latency.WriteTo(writer, "all");
        }
        // Players between two matches are out of a room for a moment, so this can be below the
        // number of clients without any having failed.
        var stillIn = clients.Count(c => c.InRoom);
        // A round trip is a ping's or a mark's; the answers to pings are counted with the calls received.
        Console.WriteLine();
        Console.WriteLine($"clients                    {options.Clients} (refereed, {options.Clients / 2} pairs), {stillIn} in a room now");
        // Both players of a pair count the same match, hence the division by two: 120 counted in
        // 60 s is 1.0 per second.
        Console.WriteLine($"matches ended per second   {matches / 2.0 / seconds:F1}");
        Console.WriteLine($"round trip latency p50     {latency.Percentile(0.50):F1} ms");
        Console.WriteLine($"round trip latency p99     {latency.Percentile(0.99):F1} ms");
        Console.WriteLine($"round trip latency p99.9   {latency.Percentile(0.999):F1} ms");
        Console.WriteLine($"round trips measured       {latency.Count} ({pongs} pongs)");
        Console.WriteLine($"ping p50 / p99             {pings.Percentile(0.50):F1} / {pings.Percentile(0.99):F1} ms (whole ms)");
        Console.WriteLine($"mark to answer p50 / p99   {marks.Percentile(0.50):F1} / {marks.Percentile(0.99):F1} ms (within a {1000 / options.FramesPerSecond} ms frame)");
        Console.WriteLine($"calls sent per second      {calls / seconds:F0}");
        Console.WriteLine($"calls received per second  {(received + pongs) / seconds:F0}");
        Console.WriteLine($"wire messages/s to server  {wireOut / seconds:F0} ({wireOut / seconds / options.Clients:F2} per client)");
        Console.WriteLine($"wire messages/s to clients {wireIn / seconds:F0}");
        figures.Print(seconds, received + pongs);
        Console.WriteLine($"client log lines           {problems()}");
        foreach (var line in firstProblems)
            Console.WriteLine("  " + line);
        // Stop joins each thread, so no frame is still using a client when the clients are closed.
        drivers.ForEach(d => d.Stop());
        await ClientClosing.CloseAllAsync(clients);
        return figures.Goal(latency.Percentile(0.99), "round trip");
    }
}
