using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rooms.Referee.Wire;
using Quorvalen.Rules;
using Quorvalen.Rules.Layouts;
using Quorvalen.Rules.Pieces;

namespace Quorvalen.RoomsLoad;

/// <summary>
/// One simulated device in refereed matches, sending what the game sends: its profile and a layout for the piece
/// set it is told, then on its turn up to three marks at a human pace and an end of turn (or the clock let run out),
/// and, once a match is over, the next match with the same partner. Its pings go by themselves.
/// </summary>
internal sealed class RefereedPlayer : IRandomSource
{
    private static readonly string[] Told =
    [
        MatchCalls.Seated, MatchCalls.OpponentProfile, MatchCalls.LayoutAccepted, MatchCalls.LayoutRefused, MatchCalls.OpponentReady,
        MatchCalls.OpponentMarked, MatchCalls.Helped, MatchCalls.OpponentHelped, MatchCalls.AutoMarked, MatchCalls.OpponentRevealed,
        MatchCalls.PieceFound, MatchCalls.OpponentFoundPiece, MatchCalls.OpponentAway, MatchCalls.OpponentBack, MatchCalls.YourLayout,
        MatchCalls.OpponentLayout, MatchCalls.MatchState, MatchCalls.StateEnd,
    ];

    private readonly RoomClient client;
    private readonly Dictionary<string, string> pool;
    private readonly Random random;
    private readonly string name;
    private readonly HashSet<int> revealed = [];
    private readonly HashSet<int> chosen = [];
    private readonly Queue<double> marksInFlight = new();
    private int[]? colours;
    private double nextMarkAt = double.NaN;
    private int marksToSend;
    private bool endsTurn;
    private bool over;
    private long pongsSeen;

    public RefereedPlayer(RoomClient client, Dictionary<string, string> pool, int seed)
    {
        this.client = client;
        this.pool = pool;
        random = new Random(seed);
        name = "Load" + (seed % 10_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var table = new RemoteCallHandlerTable()
            .Add(MatchCalls.PieceColours, args => colours = Ints(args))
            .Add(MatchCalls.PieceShapes, args => Place(Ints(args)))
            .Add(MatchCalls.TurnStarts, args => TurnStarts(args.GetInt(0) == 0, args.GetInt(1)))
            .Add(MatchCalls.Marked, args => Marked(args.GetInt(0), args.GetInt(1) == 1))
            .Add(MatchCalls.Revealed, args => { Received++; revealed.Add(args.GetInt(0)); })
            .Add(MatchCalls.MatchOver, _ => { Received++; over = true; });
        foreach (var told in Told)
            table.Add(told, _ => Received++);
        client.RegisterView(MatchCalls.View, table);
    }

    /// <summary>Calls from the service dispatched so far.</summary>
    public long Received { get; private set; }

    /// <summary>Matches this player has seen to their end.</summary>
    public long Matches { get; private set; }

    public RoomClient Client => client;

    /// <summary>Ping to pong, in milliseconds, while measuring.</summary>
    public LatencyHistogram? Latency { get; set; }

    /// <summary>Mark to its answer (within a frame of the driver), in milliseconds, while measuring.</summary>
    public LatencyHistogram? MarkLatency { get; set; }

    public void Frame(double now)
    {
        client.DispatchPending();
        if (client.PongsReceived != pongsSeen)
        {
            pongsSeen = client.PongsReceived;
            Latency?.Add(client.PingMilliseconds);
        }
        if (over)
        {
            if (client.InRoom && client.State == RoomConnectionState.JoinedRoom)
                client.LeaveRoom();
            else if (!client.InRoom && !client.AwaitsServer && client.IsConnected)
            {
                over = false;
                Matches++;
                Join();
            }
            return;
        }
        if (double.IsNaN(nextMarkAt) || now < nextMarkAt)
            return;
        if (marksToSend > 0)
        {
            var free = Enumerable.Range(0, 49).Where(c => !revealed.Contains(c) && !chosen.Contains(c)).ToArray();
            if (free.Length > 0)
            {
                var cell = free[random.Next(free.Length)];
                chosen.Add(cell);
                marksInFlight.Enqueue(BenchClock.Now);
                client.SendCall(MatchCalls.View, MatchCalls.Mark, RoomTargets.Others, cell);
            }
            marksToSend--;
            nextMarkAt = now + 1 + (random.NextDouble() * 2);
            return;
        }
        nextMarkAt = double.NaN;
        if (endsTurn)
            client.SendCall(MatchCalls.View, MatchCalls.EndTurn, RoomTargets.Others);
    }

    /// <summary>Into a room of two with the partner of this pair: whoever comes first creates it.</summary>
    public void Join()
    {
        revealed.Clear();
        chosen.Clear();
        marksInFlight.Clear();
        nextMarkAt = double.NaN;
        client.JoinRandomOrCreateRoom(pool, 2, MatchingMode.Serial, new RoomOptions { MaxPlayers = 2, CustomProperties = pool, PropertiesListedInLobby = [.. pool.Keys] });
    }

    int IRandomSource.Next(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);

    private void Place(int[] shapes)
    {
        Received += 2;
        var layout = LayoutGenerator.Generate(new PieceSet(colours!, shapes), ShapeCatalogue.Standard, this);
        client.SendCall(MatchCalls.View, MatchCalls.Profile, RoomTargets.Others, name, 1000 + random.Next(200), random.Next(50), random.Next(50), 0);
        var leaders = new RemoteCallArg[PieceRoster.Count];
        for (var k = 0; k < leaders.Length; k++)
            leaders[k] = layout.PlacementOf(k)!.LeaderCell;
        client.SendCall(MatchCalls.View, MatchCalls.Layout, RoomTargets.Others, leaders);
    }

    private void TurnStarts(bool mine, int turn)
    {
        Received++;
        chosen.Clear();
        if (!mine)
        {
            nextMarkAt = double.NaN;
            return;
        }
        // Mostly three marks, which end the turn; now and then fewer and an end of turn, or the clock let run out.
        var plan = random.NextDouble();
        marksToSend = plan < 0.7 ? 3 : random.Next(3);
        endsTurn = marksToSend < 3 && plan < 0.9;
        var banner = turn == 1 ? 2.5 : 2.0;
        nextMarkAt = BenchClock.Now + banner + 1 + (random.NextDouble() * 2);
    }

    private void Marked(int cell, bool on)
    {
        Received++;
        if (!on)
            chosen.Remove(cell);
        if (marksInFlight.TryDequeue(out var sent))
            MarkLatency?.Add((BenchClock.Now - sent) * 1000);
    }

    private static int[] Ints(RemoteCallArgs args)
    {
        var values = new int[args.Count];
        for (var i = 0; i < values.Length; i++)
            values[i] = args.GetInt(i);
        return values;
    }
}
