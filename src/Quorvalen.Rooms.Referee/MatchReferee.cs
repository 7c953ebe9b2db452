using Quorvalen.Rooms.Core.Referees;
using Quorvalen.Rooms.Referee.Play;
using Quorvalen.Rooms.Referee.State;
using Quorvalen.Rooms.Referee.Wire;
using Quorvalen.Rules;
using Quorvalen.Rules.Pieces;

namespace Quorvalen.Rooms.Referee;

/// <summary>
/// The service's side of a match between two players: it draws the piece set, takes each player's layout and
/// keeps it hidden, runs the turns on its clock, checks every move, reveals what each turn finds, decides the end,
/// and holds the seat of a player whose connection is lost. Holds no state of its own: one instance serves every
/// room, on any thread, as long as <paramref name="random"/> may be drawn from on any thread.
/// </summary>
public sealed class MatchReferee(IRandomSource random, MatchTiming? timing = null, ShapeCatalogue? catalogue = null) : IRoomReferee
{
    private readonly MatchTiming timing = timing ?? new MatchTiming();
    private readonly ShapeCatalogue catalogue = catalogue ?? ShapeCatalogue.Standard;

    /// <inheritdoc/>
    public int Seats => 2;

    /// <inheritdoc/>
    public TimeSpan StoreOutageLimit => timing.StoreOutageLimit;

    /// <inheritdoc/>
    public RefereeStep Open(long now)
    {
        var set = PieceSetDraw.Draw(catalogue, random);
        var state = new MatchState { Colours = [.. set.Colours], Variants = [.. set.Variants] };
        return new MatchStep(state, now, random, timing, catalogue).Finish();
    }

    /// <inheritdoc/>
    public RefereeStep Handle(ReadOnlyMemory<byte> state, in RefereeEvent e)
    {
        var step = new MatchStep(StateCodec.Read(state), e.Now, random, timing, catalogue);
        var seat = e.Seat;
        if (e.Kind != RefereeEventKind.Tick && e.Kind != RefereeEventKind.Lost && seat is not (0 or 1))
            throw new ArgumentOutOfRangeException(nameof(e), seat, "A match has seats 0 and 1.");
        switch (e.Kind)
        {
            case RefereeEventKind.Seated:
                Seating.Seated(step, seat);
                break;
            case RefereeEventKind.Call:
                Call(step, seat, e.Call!);
                break;
            case RefereeEventKind.Away:
                Presence.Away(step, seat);
                break;
            case RefereeEventKind.Back:
                Presence.Back(step, seat);
                break;
            case RefereeEventKind.Left:
                Presence.Left(step, seat);
                break;
            case RefereeEventKind.Tick:
                Presence.Tick(step);
                if (step.State.Phase == MatchPhase.Playing)
                    Turns.Tick(step);
                break;
            case RefereeEventKind.Lost:
                if (step.State.Phase != MatchPhase.Over)
                    Ending.NotCounted(step, MatchEndReason.ServiceLost);
                break;
        }
        return step.Finish();
    }

    private static void Call(MatchStep step, int seat, Protocol.WireCall call)
    {
        if (call.ViewId != MatchCalls.View)
        {
            step.Refuse(MatchCodes.UnknownCall);
            return;
        }
        switch (call.Name)
        {
            case MatchCalls.Profile:
                Seating.Profile(step, seat, call);
                break;
            case MatchCalls.Layout:
                Seating.Layout(step, seat, call);
                break;
            case MatchCalls.Mark:
                Turns.Mark(step, seat, call);
                break;
            case MatchCalls.Help:
                Turns.Help(step, seat, call);
                break;
            case MatchCalls.EndTurn:
                Turns.EndTurn(step, seat, call);
                break;
            case MatchCalls.Rematch:
                Ending.AskRematch(step, seat, call);
                break;
            default:
                step.Refuse(MatchCodes.UnknownCall);
                break;
        }
    }
}
