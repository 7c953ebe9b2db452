using Quorvalen.Rooms.Core.Referees;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.Referee.State;
using Quorvalen.Rooms.Referee.Wire;
using Quorvalen.Rules;
using Quorvalen.Rules.Pieces;

namespace Quorvalen.Rooms.Referee.Play;

/// <summary>One event being refereed: the state it changes, what it makes the service say, and the rest of the
/// answer the room store carries out.</summary>
internal sealed class MatchStep(MatchState state, long now, IRandomSource random, MatchTiming timing, ShapeCatalogue catalogue)
{
    private readonly List<RefereeMessage> messages = [];
    private readonly List<int> release = [];

    public MatchState State { get; } = state;

    public long Now { get; } = now;

    public IRandomSource Random { get; } = random;

    public MatchTiming Timing { get; } = timing;

    public ShapeCatalogue Catalogue { get; } = catalogue;

    public string? Refusal { get; private set; }

    public bool IsOver { get; set; }

    public SeatState Seat(int seat) => State.Seats[seat];

    /// <summary>Refuses the call with <paramref name="code"/>; nothing else of it happens.</summary>
    public void Refuse(string code) => Refusal = code;

    public void Release(int seat) => release.Add(seat);

    /// <summary>Tells <paramref name="seat"/> a message of integers.</summary>
    public void Tell(int seat, string name, params ReadOnlySpan<int> values)
    {
        var args = new WireArg[values.Length];
        for (var i = 0; i < values.Length; i++)
            args[i] = new WireArg { Type = 0, I = values[i] };
        messages.Add(new RefereeMessage(seat, new WireCall { ViewId = MatchCalls.View, Name = name, Args = args }));
    }

    /// <summary>Tells <paramref name="seat"/> a message of one text and then integers.</summary>
    public void Tell(int seat, string name, string text, params ReadOnlySpan<int> values)
    {
        var args = new WireArg[values.Length + 1];
        args[0] = new WireArg { Type = 2, S = text };
        for (var i = 0; i < values.Length; i++)
            args[i + 1] = new WireArg { Type = 0, I = values[i] };
        messages.Add(new RefereeMessage(seat, new WireCall { ViewId = MatchCalls.View, Name = name, Args = args }));
    }

    /// <summary>Tells both seats, the first one first.</summary>
    public void TellBoth(string name, params ReadOnlySpan<int> values)
    {
        Tell(0, name, values);
        Tell(1, name, values);
    }

    public RefereeStep Finish() => new()
    {
        State = StateCodec.Write(State),
        Messages = messages,
        Deadline = Deadlines.Next(State),
        Refusal = Refusal,
        Release = release,
        IsOver = IsOver,
    };
}
