using Quorvalen.Rooms.Referee.State;

namespace Quorvalen.Rooms.Referee.Play;

/// <summary>When a match next needs the service: the running turn's time, or the end of a held seat's grace.</summary>
internal static class Deadlines
{
    public static long? Next(MatchState state)
    {
        if (state.Phase == MatchPhase.Over)
            return null;
        long? next = state.Phase == MatchPhase.Playing && state.TurnDeadline > 0 ? state.TurnDeadline : null;
        foreach (var seat in state.Seats)
        {
            if (seat.Taken && seat.Away && (next == null || seat.GraceUntil < next))
                next = seat.GraceUntil;
        }
        return next;
    }
}
