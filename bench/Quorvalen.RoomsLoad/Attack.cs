using System.Diagnostics;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.SignalR;

namespace Quorvalen.RoomsLoad;

/// <summary>
/// Hostile clients against the server while one honest pair plays: flooders send full messages as fast as the
/// socket takes them (cut by the rate limit, then back), bufferers fill their rooms' buffers with the longest
/// texts and keep sending past the cap, churners connect, create a room and hang up without end. The honest
/// pair bounces a call back and forth and times each round trip through the room.
/// </summary>
internal static class Attack
{
    private const int View = 1;
    private const double BounceSeconds = 0.025;

    public static async Task<int> RunAsync(LoadOptions options, RoomClientOptions clientOptions)
    {
        // With no number given there are no attackers, and the run times the honest pair alone.
        var hostile = options.AttackClients ?? 0;
        using var stop = new CancellationTokenSource();
        var counts = new AttackCounts();
        var attackers = new List<Task>();
        var kinds = options.AttackKinds;
        // Weights, not counts. With 25 clients and all three kinds, 25 * 4 / 10 gives 10 flooders,
        // 25 * 3 / 10 gives 7, cut to 6 bufferers, and the remaining 9 are churners. A kind left
        // out has weight zero and its part goes to the others.
        var shares = new[] { kinds.Contains('f') ? 4 : 0, kinds.Contains('b') ? 3 : 0, kinds.Contains('c') ? 3 : 0 };
        // At least 1, so that a choice without any known kind does not divide by zero.
        var whole = Math.Max(1, shares.Sum());
        var flooders = hostile * shares[0] / whole;
        // Rounded down to an even number, because bufferers work two to a room.
        var bufferers = hostile * shares[1] / whole / 2 * 2;
        // Churners take what integer division left over; without them the remainder is not
        // started.
        var churners = shares[2] > 0 ? hostile - flooders - bufferers : 0;
        for (var i = 0; i < flooders; i++)
            attackers.Add(Task.Run(() => FloodAsync(options, counts, stop.Token)));
        for (var i = 0; i < bufferers / 2; i++)
        {
            // The process id and index make the name differ between pairs and between bench
            // processes running at once. BufferAsync also uses it as the ModeGame value, so the
            // joining half asks for its partner's room only.
            var room = $"attack-{Environment.ProcessId}-{i}";
            attackers.Add(Task.Run(() => BufferAsync(options, room, create: true, counts, stop.Token)));
            attackers.Add(Task.Run(() => BufferAsync(options, room, create: false, counts, stop.Token)));
        }
        for (var i = 0; i < churners; i++)
            attackers.Add(Task.Run(() => ChurnAsync(options, counts, stop.Token)));
        Console.WriteLine($"{flooders} flooders, {bufferers} bufferers, {churners} churners started");

        // The honest pair sends each call at once (no pacing of its own), a bounce every 25 ms: within the rates,
        // and the round trip is then the server's and the network's, not the client's send interval.
        var pair = await Ramp.ConnectPairAsync(options, clientOptions with { SendInterval = TimeSpan.FromMilliseconds(1) }, "Honest" + Environment.ProcessId);
        var latency = new LatencyHistogram();
        var measuring = false;
        var returned = 0L;
        var (a, b) = (pair[0], pair[1]);
        // The argument is the send time that b passed back untouched. Both ends read the same
        // BenchClock, so the difference is the full round trip, here turned into milliseconds.
        a.RegisterView(View, new RemoteCallHandlerTable().Add("Back", args =>
        {
            if (!measuring)
                return;
            latency.Add((BenchClock.Now - args.GetFloat(0)) * 1000);
            returned++;
        }));
        b.RegisterView(View, new RemoteCallHandlerTable().Add("There", args => b.SendCall(View, "Back", RoomTargets.Others, args.GetFloat(0))));

        Console.WriteLine("Honest pair in its room; warming up 5 s under attack...");
        var counts0 = counts.Snapshot();
        var watch = Stopwatch.StartNew();
        var measureFrom = 5.0;
        var sent = 0L;
        var frame = 1.0 / options.FramesPerSecond;
        var next = BenchClock.Now;
        // The first bounce is due at once, in the first frame.
        var nextBounce = next;
        while (watch.Elapsed.TotalSeconds < measureFrom + options.Seconds)
        {
            if (!measuring && watch.Elapsed.TotalSeconds >= measureFrom)
            {
                // Set once, after the warm-up. The counts are read again at this moment, so what
                // the attackers did while connecting is left out of the rates.
                measuring = true;
                counts0 = counts.Snapshot();
            }
            a.DispatchPending();
            b.DispatchPending();
            if (BenchClock.Now >= nextBounce)
            {
                // Moves on from the due time, not from now, so the average stays at 40 a second
                // although frames and bounces do not line up. At 60 frames a second a bounce goes
                // out after one or two frames, and no frame sends more than one.
                nextBounce += BounceSeconds;
                // The float costs little precision: between 64 and 128 s on the clock its step is
                // about 0.008 ms, well below the histogram's 0.1 ms.
                a.SendCall(View, "There", RoomTargets.Others, (float)BenchClock.Now);
                if (measuring)
                    sent++;
            }
            next += frame;
            // A frame that is late by up to 100 ms is caught up by skipping the wait. Beyond that
            // the schedule restarts from now, so a long stall is not followed by a burst of
            // frames.
            var wait = next - BenchClock.Now;
            if (wait > 0)
                await Task.Delay(TimeSpan.FromSeconds(wait));
            else if (wait < -0.1)
                next = BenchClock.Now;
        }
        measuring = false;
        var seconds = options.Seconds;
        // Taken before the cancel, since attackers that end because of it may still add to the
        // counts.
        var done = counts.Snapshot();
        // Must be read before the pair is disposed below. The names are compared because both
        // clients could be in a room without sharing one.
        var stillIn = a.InRoom && b.InRoom && a.RoomName == b.RoomName;
        await stop.CancelAsync();
        // The empty continuation completes even when its attacker was cancelled or failed, so
        // WhenAll waits for all of them without throwing.
        await Task.WhenAll(attackers.Select(t => t.ContinueWith(_ => { }, TaskScheduler.Default)));

        Console.WriteLine();
        Console.WriteLine($"honest pair                {(stillIn ? "still in its room" : "LOST its room")}, {returned} of {sent} bounces back");
        Console.WriteLine($"round trip p50             {latency.Percentile(0.50):F1} ms");
        Console.WriteLine($"round trip p99             {latency.Percentile(0.99):F1} ms");
        Console.WriteLine($"round trip p99.9           {latency.Percentile(0.999):F1} ms");
        Console.WriteLine($"round trip max             {latency.Percentile(1.0):F1} ms");
        Console.WriteLine($"hostile connections/s      {(done.Connections - counts0.Connections) / (double)seconds:F0}");
        Console.WriteLine($"hostile messages/s sent    {(done.Messages - counts0.Messages) / (double)seconds:F0}");
        Console.WriteLine($"hostile bytes/s sent       {(done.Bytes - counts0.Bytes) / (double)seconds / 1e6:F1} MB");
        Console.WriteLine($"hostile cut or refused/s   {(done.Cuts - counts0.Cuts) / (double)seconds:F0}");
        // VmHWM and VmRSS are Linux's names for a process's peak and current resident memory, so
        // the server must run on the same machine for its id to mean anything here.
        if (options.ServerPid > 0)
        {
            Console.WriteLine($"server memory peak / now   {ProcessStats.MemoryMb(options.ServerPid, "VmHWM"):F0} / {ProcessStats.MemoryMb(options.ServerPid, "VmRSS"):F0} MB");
        }
        await Task.WhenAll(pair.Select(c => c.DisposeAsync().AsTask()));
        return 0;
    }

    /// <summary>
    /// SignalR allows negotiation to be skipped only with WebSockets as the sole transport. Each
    /// connection then opens its socket directly, without an HTTP request beforehand. The caller
    /// starts and disposes it.
    /// </summary>
    private static HubConnection Connect(LoadOptions options) =>
        new HubConnectionBuilder()
            .WithUrl(new Uri(new Uri(options.ServerUrl), HubNames.Path), http =>
            {
                http.Transports = HttpTransportType.WebSockets;
                http.SkipNegotiation = true;
            })
            .AddMessagePackProtocol(mp => mp.SerializerOptions = WireSerializer.Options)
            .Build();

    /// <summary>
    /// Builds calls with eight texts of 64 letters each, so a batch of 40 carries 20,480 letters.
    /// The letter follows the call's index and repeats after 26: call 0 is all a, call 25 all z,
    /// call 26 all a again.
    /// </summary>
    private static WireCall[] Calls(int count, byte targets) =>
        [.. Enumerable.Range(0, count).Select(i => new WireCall
        {
            ViewId = View,
            Name = "HandleShowOpponentChooseTable",
            Targets = targets,
            Args = [.. Enumerable.Range(0, 8).Select(_ => new WireArg { Type = 2, S = new string((char)('a' + (i % 26)), 64) })],
        })];

    /// <summary>Full messages as fast as the socket takes them, into no room; cut by the rate limit, then again.</summary>
    private static async Task FloodAsync(LoadOptions options, AttackCounts counts, CancellationToken stop)
    {
        // Built once and sent unchanged each time, so the loop spends its time on sending.
        var batch = new ClientBatch { Calls = Calls(40, 0), PingStamp = 1 };
        while (!stop.IsCancellationRequested)
        {
            // Declared inside the loop, so every pass disposes its connection before the next one
            // opens.
            await using var connection = Connect(options);
            try
            {
                await connection.StartAsync(stop);
                counts.Connected();
                await connection.SendAsync(nameof(IRoomHubServer.Hello), new HelloRequest { Version = "1.2" }, stop);
                // SendAsync does not wait for the hub method to finish, so this loop is held back
                // by the transport alone. It ends when the connection drops or the run stops.
                while (!stop.IsCancellationRequested && connection.State == HubConnectionState.Connected)
                {
                    await connection.SendAsync(nameof(IRoomHubServer.Submit), batch, stop);
                    // The size is an estimate, not a measurement: 70 bytes for each 64-letter
                    // text, or 22,400 for the batch.
                    counts.Sent(1, 40 * 8 * 70);
                }
            }
            catch (Exception e) when (e is not OperationCanceledException || !stop.IsCancellationRequested)
            {
                // Cut by the server, as it should be: come back.
            }
            // Reached after a dropped connection and after a failed start alike, hence "cut or
            // refused" in the report. A cancellation by the stop token passes the filter above and
            // skips it.
            counts.Cut();
        }
    }

    /// <summary>Two hostile players in one room sending buffered calls of the longest texts, within the message
    /// rate, long after the buffer is full.</summary>
    private static async Task BufferAsync(LoadOptions options, string roomName, bool create, AttackCounts counts, CancellationToken stop)
    {
        var batch = new ClientBatch { Calls = Calls(40, 3) };
        var mode = new Dictionary<string, string> { ["ModeGame"] = roomName };
        while (!stop.IsCancellationRequested)
        {
            await using var connection = Connect(options);
            try
            {
                await connection.StartAsync(stop);
                counts.Connected();
                await connection.SendAsync(nameof(IRoomHubServer.Hello), new HelloRequest { Version = "1.2" }, stop);
                // The creator lists ModeGame with the pair's own value and the other half searches
                // by the same value, which ties the two together. A room takes two players, so the
                // pair fills it.
                var control = create
                    ? new ClientControl { Kind = ClientControlKind.CreateRoom, RoomName = roomName, MaxPlayers = 2, IsOpen = true, IsVisible = true, Properties = mode, ListedKeys = ["ModeGame"] }
                    : new ClientControl { Kind = ClientControlKind.JoinRandom, MaxPlayers = 2, Properties = mode };
                await connection.SendAsync(nameof(IRoomHubServer.Submit), new ClientBatch { Control = control }, stop);
                while (!stop.IsCancellationRequested && connection.State == HubConnectionState.Connected)
                {
                    // With the 30 ms pause this comes to at most about 33 batches, or 1,333 calls,
                    // a second for each connection.
                    await connection.SendAsync(nameof(IRoomHubServer.Submit), batch, stop);
                    counts.Sent(1, 40 * 8 * 70);
                    // Just under the message and call rates, so the server must carry it.
                    await Task.Delay(30, stop);
                }
            }
            catch (Exception e) when (e is not OperationCanceledException || !stop.IsCancellationRequested)
            {
                // Cut: come back.
            }
            counts.Cut();
        }
    }

    /// <summary>Connect, greet, open a room, hang up, again and again.</summary>
    private static async Task ChurnAsync(LoadOptions options, AttackCounts counts, CancellationToken stop)
    {
        var mode = new Dictionary<string, string> { ["ModeGame"] = "Churn" };
        while (!stop.IsCancellationRequested)
        {
            try
            {
                // Inside the try, so the connection is disposed when the block ends, which is the
                // hang-up. No leave request is sent first, and an error while closing is caught
                // below.
                await using var connection = Connect(options);
                await connection.StartAsync(stop);
                counts.Connected();
                // The label carries the shared connection count, so it keeps changing as churners
                // connect; two of them may still read the same number.
                await connection.SendAsync(nameof(IRoomHubServer.Hello), new HelloRequest { Version = "churn" + counts.Snapshot().Connections }, stop);
                // Room creation and ten calls travel in a single message.
                await connection.SendAsync(nameof(IRoomHubServer.Submit), new ClientBatch
                {
                    Control = new ClientControl { Kind = ClientControlKind.CreateRoom, MaxPlayers = 2, IsOpen = true, IsVisible = true, Properties = mode, ListedKeys = ["ModeGame"] },
                    Calls = Calls(10, 3),
                }, stop);
                counts.Sent(2, 10 * 8 * 70);
            }
            catch (Exception e) when (e is not OperationCanceledException || !stop.IsCancellationRequested)
            {
                // Counts errors only: a pass that hangs up by itself is no cut, unlike in the
                // other two loops.
                counts.Cut();
            }
        }
    }
}
