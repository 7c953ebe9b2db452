using System.Diagnostics;
using System.Globalization;
using Quorvalen.Game.Match;

namespace Quorvalen.MatchBench;

/// <summary>
/// Whole refereed matches between two autoplay games in one process: the in-memory room service with the referee,
/// on a manual clock whose timers (the turns' deadlines) fire as the bench moves game time on, one frame of 1/60 s at
/// a time, the clients at the desktop's send interval. Each frame's bytes on this thread are split between the
/// players (both games and their clients' taking in) and the service (its handling of the clients' calls, and its
/// timers), and the frames by phase: the search and placement, choosing, a turn's end (the moves played, the reveal,
/// the pieces found, the next turn's banner), the match's end (from the first result to half a second after the
/// second: the end panel's build and first moments) and the end panel after it. The goal: no player's byte in a frame of play or of the end panel, after the first
/// <see cref="WarmUpFrames"/> frames of play; the search and the end's build are once per match and only given.
/// </summary>
public static class RefereedMatches
{
    public const int WarmUpFrames = 600;
    private const int EndPanelFrames = 600;
    private const int EndBuildFrames = 30;
    private const double FrameTime = 1.0 / 60;
    private const int Phases = 5;
    private static readonly string[] PhaseNames = ["search and placement", "choosing", "a turn's end", "the match's end", "the end panel"];

    public static List<string> Run(int matches, bool listFrames = false)
    {
        Console.WriteLine($"Refereed, manual clock with timers, {matches} whole matches (bytes of both games together, B/frame; the service's beside):");
        var missed = new List<string>();
        var players = new double[Phases][];
        var perTurn = new List<double>();
        var perMatchEnd = new List<double>();
        for (var p = 0; p < Phases; p++)
            players[p] = new double[matches];
        for (var m = 0; m < matches; m++)
        {
            var r = Match(seed: 100 + m, listFrames);
            var line = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture,
                $"  match {m}: {r.GameSeconds,6:F1} s of game time, {r.Turns} turns, {r.Ratio,6:F0}x real time;"));
            for (var p = 0; p < Phases; p++)
            {
                players[p][m] = r.Frames[p] == 0 ? 0 : (double)r.PlayerBytes[p] / r.Frames[p];
                line.Append(CultureInfo.InvariantCulture, $" {PhaseNames[p]} {players[p][m]:F1} (service {(r.Frames[p] == 0 ? 0 : (double)r.ServiceBytes[p] / r.Frames[p]):F0}, {r.Frames[p]} frames);");
            }

            line.Append(CultureInfo.InvariantCulture, $" the first {WarmUpFrames} frames of play {r.WarmUpBytes} B in all");
            Console.WriteLine(line.ToString());
            perTurn.Add(r.Turns == 0 ? 0 : (double)(r.ServiceBytes[1] + r.ServiceBytes[2] + r.WarmUpServiceBytes) / r.Turns);
            perMatchEnd.Add(r.PlayerBytes[3]);
            if (r.Result is null)
                missed.Add($"match {m} did not end");
        }

        static double Median(IEnumerable<double> values) => values.Order().ElementAt(values.Count() / 2);
        Console.Write("  median, players' B/frame:");
        for (var p = 0; p < Phases; p++)
            Console.Write(string.Create(CultureInfo.InvariantCulture, $" {PhaseNames[p]} {Median(players[p]):F1};"));
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  median, once per match: the match's end {Median(perMatchEnd):F0} B (both games); the service {Median(perTurn):F0} B per turn (its handling and timers, for both players)"));
        for (var p = 1; p < Phases; p++)
        {
            if (p != 3 && players[p].Max() > 0)
                missed.Add(string.Create(CultureInfo.InvariantCulture, $"refereed, {PhaseNames[p]}: {players[p].Max():F1} B/frame of the players at most, above the goal of 0"));
        }

        return missed;
    }

    private static MatchFigures Match(int seed, bool listFrames)
    {
        using var service = new RefereedService();
        var meter = service.Rooms.Allocations;
        var autoplay = new AutoPlaySettings { LookAtResultSeconds = 1e6f };
        var a = new global::Game(service.CreateClient(), seed, autoplay, FrameTime);
        var b = new global::Game(service.CreateClient(), seed + 1000, autoplay, FrameTime);
        var figures = new MatchFigures();
        var frame = TimeSpan.FromSeconds(FrameTime);
        var wall = Stopwatch.StartNew();
        long playingFrames = 0, endPanelFrames = 0, endBuildFrames = 0;
        var turns = 0;
        var guard = 0;
        while (endPanelFrames < EndPanelFrames && guard++ < 2_000_000)
        {
            var before = PhaseOf(a, b);
            var start = GC.GetAllocatedBytesForCurrentThread();
            var serviceStart = meter.ServiceBytes;
            var receiveStart = meter.ReceiveBytes;
            service.Advance(frame);
            // The service's timers ran in the clock's step: all of it but the clients' taking in of what they said.
            var serviceBytes = GC.GetAllocatedBytesForCurrentThread() - start - (meter.ReceiveBytes - receiveStart);
            a.Host.Step();
            // Two copies started in the very same frame would each open a room of their own.
            if (a.Gm is not { statusGame: StatusGame.Nothing })
                b.Host.Step();
            serviceBytes += meter.ServiceBytes - serviceStart;
            var playerBytes = GC.GetAllocatedBytesForCurrentThread() - start - serviceBytes;
            // The frames that brought a result belong to the match's end, with the end panel's build and its first
            // moments, once per match.
            var phase = PhaseOf(a, b) is 3 or 4 && before < 4 ? 3 : before;
            if (phase == 4 && endBuildFrames < EndBuildFrames)
            {
                phase = 3;
                endBuildFrames++;
            }

            if (listFrames && (playerBytes != 0 || serviceBytes != 0))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"    {a.Host.Runtime.Time.Time,8:F2} s, {PhaseNames[phase]}: players {playerBytes} B, service {serviceBytes} B; turn {a.Gm?.numberTurnGame} {a.Gm?.turnGame} {a.Gm?.statusTurnGame} / {b.Gm?.turnGame} {b.Gm?.statusTurnGame}"));
            }
            if (phase is 1 or 2 && ++playingFrames <= WarmUpFrames)
            {
                figures.WarmUpBytes += playerBytes;
                figures.WarmUpServiceBytes += serviceBytes;
            }
            else
            {
                figures.PlayerBytes[phase] += playerBytes;
                figures.ServiceBytes[phase] += serviceBytes;
                figures.Frames[phase]++;
            }

            if (phase == 4)
                endPanelFrames++;
            turns = Math.Max(turns, a.Gm?.numberTurnGame ?? 0);
        }

        wall.Stop();
        figures.GameSeconds = a.Host.Runtime.Time.Time;
        figures.Ratio = figures.GameSeconds / wall.Elapsed.TotalSeconds;
        figures.Turns = turns;
        figures.Result = a.Gm?.Result;
        a.Dispose();
        b.Dispose();
        return figures;
    }

    private static int PhaseOf(global::Game a, global::Game b)
    {
        if (a.Gm?.Result is not null && b.Gm?.Result is not null)
            return 4;
        if (a.Gm?.Result is not null || b.Gm?.Result is not null)
            return 3;
        if (a.Gm is not { statusGame: StatusGame.Playing } || b.Gm is not { statusGame: StatusGame.Playing })
            return 0;
        var mover = a.Gm.turnGame == TurnGame.YourTurn ? a.Gm : b.Gm;
        return mover.statusTurnGame == StatusTurnGame.Choosing ? 1 : 2;
    }

    private sealed class MatchFigures
    {
        public long[] PlayerBytes { get; } = new long[Phases];

        public long[] ServiceBytes { get; } = new long[Phases];

        public long[] Frames { get; } = new long[Phases];

        public long WarmUpBytes { get; set; }

        public long WarmUpServiceBytes { get; set; }

        public double GameSeconds { get; set; }

        public double Ratio { get; set; }

        public int Turns { get; set; }

        public string? Result { get; set; }
    }
}
