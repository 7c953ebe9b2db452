using Quorvalen.Rooms.Core.Referees;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.Referee;
using Quorvalen.Rooms.Referee.State;
using Quorvalen.Rooms.Referee.Wire;
using Quorvalen.Rooms.Tests.Support;
using Quorvalen.Rules.Layouts;
using Quorvalen.Rules.Pieces;

namespace Quorvalen.Rooms.Tests.Referee;

/// <summary>Runs a match referee event by event on a clock of its own, as a room store does, and writes down what
/// each seat is told as "Name(a,b)" lines.</summary>
internal sealed class MatchDriver
{
    private readonly MatchReferee referee;

    public MatchDriver(ulong seed = 7, MatchTiming? timing = null)
    {
        Timing = timing ?? new MatchTiming();
        referee = new MatchReferee(new SeededRandom(seed), Timing);
        Now = 1_700_000_000_000;
        Take(referee.Open(Now));
    }

    public MatchTiming Timing { get; }

    public long Now { get; private set; }

    public byte[] State { get; private set; } = [];

    public MatchState Decoded => StateCodec.Read(State);

    /// <summary>Everything each seat was told, in order.</summary>
    public List<string>[] Heard { get; } = [[], []];

    public RefereeStep Last { get; private set; } = null!;

    public PieceSet PieceSet => new(Decoded.Colours, Decoded.Variants);

    /// <summary>One event, now or (recorded late) <paramref name="at"/>.</summary>
    public RefereeStep Event(RefereeEventKind kind, int seat = 0, WireCall? call = null, long? at = null) =>
        Take(referee.Handle(State, new RefereeEvent(kind, seat, at ?? Now, call)));

    public RefereeStep Call(int seat, string name, params object[] args) => Event(RefereeEventKind.Call, seat, Wire(name, args));

    /// <summary>Moves the clock on and ticks if the room's deadline has come, as the store's timer would.</summary>
    public void Advance(TimeSpan by)
    {
        var until = Now + (long)by.TotalMilliseconds;
        while (Last.Deadline is { } due && due <= until)
        {
            Now = Math.Max(Now, due);
            Event(RefereeEventKind.Tick);
        }
        Now = until;
    }

    /// <summary>Both seated, both profiles in, both layouts accepted: the first turn has opened.</summary>
    public (Layout A, Layout B) Begin()
    {
        Event(RefereeEventKind.Seated, 0);
        Event(RefereeEventKind.Seated, 1);
        Call(0, MatchCalls.Profile, "Alice", 1010, 1, 0, 30);
        Call(1, MatchCalls.Profile, "Bob", 993, 0, 1, 2);
        var a = LayoutFor(11);
        var b = LayoutFor(12);
        Call(0, MatchCalls.Layout, Leaders(a));
        Call(1, MatchCalls.Layout, Leaders(b));
        return (a, b);
    }

    public Layout LayoutFor(ulong seed) => LayoutGenerator.Generate(PieceSet, ShapeCatalogue.Standard, new SeededRandom(seed));

    public static object[] Leaders(Layout layout) =>
        Enumerable.Range(0, PieceRoster.Count).Select(k => (object)layout.PlacementOf(k)!.LeaderCell).ToArray();

    public static WireCall Wire(string name, params object[] args) => new()
    {
        ViewId = MatchCalls.View,
        Name = name,
        Args = args.Select(a => a switch
        {
            int i => new WireArg { Type = 0, I = i },
            float f => new WireArg { Type = 1, F = f },
            string s => new WireArg { Type = 2, S = s },
            _ => throw new ArgumentException("no such argument " + a),
        }).ToArray(),
    };

    /// <summary>What <paramref name="seat"/> was told in the last step.</summary>
    public List<string> LastTo(int seat) => Last.Messages.Where(m => m.Seat == seat).Select(m => Line(m.Call)).ToList();

    public static string Line(WireCall call) =>
        $"{call.Name}({string.Join(",", call.Args.Select(a => a.Type == 2 ? a.S : a.I.ToString(System.Globalization.CultureInfo.InvariantCulture)))})";

    private RefereeStep Take(RefereeStep step)
    {
        State = step.State;
        Last = step;
        foreach (var message in step.Messages)
            Heard[message.Seat].Add(Line(message.Call));
        return step;
    }
}
