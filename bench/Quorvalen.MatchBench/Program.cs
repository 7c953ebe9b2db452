using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Game.Rooms.SignalR;
using Quorvalen.Game.Scenes;
using Quorvalen.MatchBench;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.SignalR;

// Whole matches between two autoplay games in one process through the in-memory room service.
//   1. On the manual clock (1/60 s frames, no waiting): game time over wall time, and bytes allocated per frame
//      while both games are Playing, after a warm-up. The service and both clients read that same clock and the
//      clients keep the real send interval (30 wire messages per second of game time), as a window would.
//   2. Paced to 300 frames per second of wall time: wire messages per second each client sends during a
//      choosing phase, against the 30 per second the room client allows, and the calls it batches into them.
// A figure past its goal (at least 1000x real time, no bytes allocated per frame while Playing) is said so, and the
// bench exits 1.
// --refereed: the same whole matches refereed, as every real match between two players is (RefereedMatches); with
// --frames, a line for every frame in which the players or the service allocated.
const double MinRatio = 1000;
const double MaxBytesPerFrame = 0;
var matches = args.FirstOrDefault(a => a.All(char.IsAsciiDigit)) is { } count ? int.Parse(count, System.Globalization.CultureInfo.InvariantCulture) : 5;
if (args.Contains("--refereed"))
    return Verdict(RefereedMatches.Run(matches, args.Contains("--frames")));

Console.WriteLine($"Manual clock, {matches} whole matches:");
var ratios = new List<double>();
var perFrame = new List<double>();
double totalGame = 0, totalWall = 0;
for (var m = 0; m < matches; m++)
{
    var (ratio, bytes, frames, gameSeconds) = ManualClockMatch(seed: 100 + m);
    ratios.Add(ratio);
    perFrame.Add(bytes);
    totalGame += gameSeconds;
    // Recovers the wall time from the ratio, so the total weighs matches by duration: 100 s at
    // 1000x and 100 s at 500x give 200 / 0.3, about 667x, not 750x.
    totalWall += gameSeconds / ratio;
    Console.WriteLine($"  match {m}: {gameSeconds,6:F1} s of game time, {ratio,8:F0}x real time, {bytes,8:F1} B/frame over {frames} Playing frames");
}

ratios.Sort();
perFrame.Sort();
var medianRatio = ratios[ratios.Count / 2];
var medianBytes = perFrame[perFrame.Count / 2];
Console.WriteLine($"  median: {medianRatio:F0}x real time (goal >= {MinRatio:F0}x), {medianBytes:F1} B/frame while Playing (goal {MaxBytesPerFrame:F0})");
var missed = new List<string>();
if (!(medianRatio >= MinRatio))
    missed.Add($"{medianRatio:F0}x real time is below the goal of {MinRatio:F0}x");
if (!(medianBytes <= MaxBytesPerFrame))
    missed.Add($"{medianBytes:F1} B/frame while Playing is above the goal of {MaxBytesPerFrame:F0}");
Console.WriteLine($"  all {matches} together, the first one's compiling included: {totalGame / totalWall:F0}x real time");

var (choosingBytes, waitingBytes) = GameAloneAllocations();
Console.WriteLine($"  the game's own share, a match scene with no room client: {choosingBytes:F1} B/frame choosing (the turn timer sent each frame), {waitingBytes:F1} B/frame in the other's turn");

if (args.Contains("--manual-only"))
    return Verdict(missed);

Console.WriteLine("Paced to 300 fps of wall time, one choosing phase:");
using (var service = new InMemoryRoomService())
{
    var (wire, calls, secs) = PacedChoosingPhase(service.CreateClient(), service.CreateClient());
    Console.WriteLine($"  in memory: mover sent {calls:F0} calls/s in {wire:F1} wire messages/s over {secs:F1} s: {wire / 30:F2} of the 30/s cap");
}

// Port 0 lets the system choose a free port, so the address can be asked for only after the server
// has started.
var app = RoomServerHost.Create(new RoomServerOptions { LoopbackPort = 0, Limits = RoomLimits.Default, ConfigureLogging = l => l.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.None) });
await app.StartAsync();
try
{
    var url = RoomServerHost.ListeningUrl(app);
    var (wire, calls, secs) = PacedChoosingPhase(SignalRRoomClient.Create(url), SignalRRoomClient.Create(url));
    Console.WriteLine($"  SignalR:   mover sent {calls:F0} calls/s in {wire:F1} wire messages/s over {secs:F1} s: {wire / 30:F2} of the 30/s cap");
}
finally
{
    await app.StopAsync();
    await app.DisposeAsync();
}

return Verdict(missed);

// Every missed goal in a line of its own, and the exit code that says whether there was one.
static int Verdict(List<string> missed)
{
    foreach (var line in missed)
        Console.WriteLine("GOAL MISSED: " + line);
    return missed.Count == 0 ? 0 : 1;
}

// One match scene alone in Playing: its own turn (choosing for 15 s, then resolving) and then the other's turn.
static (double Choosing, double Waiting) GameAloneAllocations()
{
    var runtime = new GameRuntime(new InMemorySettingsStore(), 5);
    PlayerProfile.Of(runtime).RunFirstRunSetupWithoutMenu(runtime.Random);
    PlayerProfile.Of(runtime).GuideSeen = true;
    GameScenes.RegisterAll(runtime);
    var host = new HeadlessHost(runtime);
    runtime.LoadSceneNow(GameScenes.GamePlay);
    host.RunFor(3);
    var gm = runtime.Instances.Get<GameManager>()!;
    long b0 = 0;
    for (var i = 0; i < 600; i++)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        b0 += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    Console.WriteLine($"  (the same scene before any match: {b0 / 600.0:F1} B/frame)");
    gm.Arrange(started: true, status: StatusGame.Playing, turn: TurnGame.YourTurn, phase: StatusTurnGame.Start);
    host.RunFor(1.5);
    long bytes = 0, frames = 0;
    while (gm.statusTurnGame == StatusTurnGame.Choosing)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        frames++;
    }

    var choosing = (double)bytes / frames;
    host.RunFor(3);
    (bytes, frames) = (0, 0);
    for (var i = 0; i < 600; i++)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        frames++;
    }

    return (choosing, (double)bytes / frames);
}

static (Game First, Game Second) OpenPair(RoomClient first, RoomClient second, int seed, double frameTime)
{
    // A million seconds outlasts every loop here; ManualClockMatch stops only when both games hold
    // a result at the same time.
    var settings = new AutoPlaySettings { LookAtResultSeconds = 1e6f };
    // Seeds 1000 apart give the two games different random sequences.
    return (new Game(first, seed, settings, frameTime), new Game(second, seed + 1000, settings, frameTime));
}

static (double Ratio, double BytesPerFrame, long Frames, double GameSeconds) ManualClockMatch(int seed)
{
    const double frameTime = 1.0 / 60;
    var clock = new SteppedClock();
    using var service = new InMemoryRoomService(time: clock);
    var options = new RoomClientOptions { Time = clock };
    var (a, b) = OpenPair(service.CreateClient(options), service.CreateClient(options), seed, frameTime);
    var frame = TimeSpan.FromSeconds(frameTime);
    long playingFrames = 0, measuredFrames = 0, measuredBytes = 0;
    var wall = Stopwatch.StartNew();
    var guard = 0;
    // The guard ends a match that does not finish after two million frames, about 33,000 s of game
    // time.
    while ((a.Gm?.Result is null || b.Gm?.Result is null) && guard++ < 2_000_000)
    {
        // Read before stepping, so the frame in which Playing begins is not counted.
        var playing = a.Gm?.statusGame == StatusGame.Playing && b.Gm?.statusGame == StatusGame.Playing;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Time moves once per frame, before either game steps, so both see the same instant.
        clock.Advance(frame);
        a.Host.Step();
        // Holds the second game back while the first one's status is Nothing.
        if (a.Gm is not { statusGame: StatusGame.Nothing })
            b.Host.Step();
        var after = GC.GetAllocatedBytesForCurrentThread();
        // Skips the first 600 Playing frames, ten seconds of game time, as warm-up.
        if (playing && ++playingFrames > 600)
        {
            // The bytes here are those of both games together, hence the halving in the result.
            measuredFrames++;
            measuredBytes += after - before;
        }
    }

    wall.Stop();
    var gameSeconds = a.Host.Runtime.Time.Time;
    a.Dispose();
    b.Dispose();
    // One match's game time over the wall time of both games on one core.
    return (gameSeconds / wall.Elapsed.TotalSeconds, measuredFrames == 0 ? double.NaN : (double)measuredBytes / measuredFrames / 2, measuredFrames, gameSeconds);
}

static (double WirePerSecond, double CallsPerSecond, double Seconds) PacedChoosingPhase(RoomClient first, RoomClient second)
{
    var (a, b) = OpenPair(first, second, 7, 1.0 / 300);
    var frame = TimeSpan.FromSeconds(1.0 / 300);
    var wall = Stopwatch.StartNew();
    var next = wall.Elapsed;
    Game? mover = null;
    long wire0 = 0, calls0 = 0;
    TimeSpan start = default;
    // The limit also covers a pair that does not reach a choosing phase.
    while (wall.Elapsed < TimeSpan.FromSeconds(120))
    {
        a.Host.Step();
        if (a.Gm is not { statusGame: StatusGame.Nothing })
            b.Host.Step();
        foreach (var g in new[] { a, b })
        {
            // The first game seen choosing becomes the mover and stays it. Its counters are noted
            // here, so messages sent while joining are left out of the rates.
            if (mover is null && g.Gm is { turnGame: TurnGame.YourTurn, statusTurnGame: StatusTurnGame.Choosing, statusGame: StatusGame.Playing })
            {
                mover = g;
                wire0 = g.Client.WireMessagesSent;
                calls0 = g.Client.CallsSent;
                start = wall.Elapsed;
            }
        }

        if (mover is not null && mover.Gm?.statusTurnGame != StatusTurnGame.Choosing)
            break;
        // Steps from the planned time and not from now, so a late frame is caught up and the
        // average stays at 300 per second. Spinning is used because a sleep can overshoot a 3.3 ms
        // frame.
        next += frame;
        while (wall.Elapsed < next)
            Thread.SpinWait(50);
    }

    var seconds = (wall.Elapsed - start).TotalSeconds;
    // Without a mover there is no start time to measure from, so the rates are NaN.
    var result = mover is null ? (double.NaN, double.NaN, 0) : ((mover.Client.WireMessagesSent - wire0) / seconds, (mover.Client.CallsSent - calls0) / seconds, seconds);
    a.Dispose();
    b.Dispose();
    return result;
}

internal sealed class Game : IDisposable
{
    public Game(RoomClient client, int seed, AutoPlaySettings autoplay, double frameTime)
    {
        Client = client;
        var runtime = new GameRuntime(new InMemorySettingsStore(), seed);
        PlayerProfile.Of(runtime).RunFirstRunSetupWithoutMenu(runtime.Random);
        PlayerProfile.Of(runtime).GuideSeen = true;
        runtime.Services.SetRoomClient(client);
        runtime.Services.Set(autoplay);
        runtime.AddDispatcher(client);
        GameScenes.RegisterAll(runtime);
        Host = new HeadlessHost(runtime, frameTime);
        runtime.LoadSceneNow(GameScenes.GamePlay);
    }

    public HeadlessHost Host { get; }

    public RoomClient Client { get; }

    /// <summary>
    /// Looked up at each read and possibly null, so callers test it every time.
    /// </summary>
    public GameManager? Gm => Host.Runtime.Instances.Get<GameManager>();

    public void Dispose() => Client.Dispose();
}
