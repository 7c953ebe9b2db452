using Quorvalen.Rooms.Referee.State;
using Quorvalen.Rooms.Referee.Wire;

namespace Quorvalen.Rooms.Referee.Play;

/// <summary>
/// Players who lose their connection keep their seat for a grace (per drop, and in all per match); the mover's
/// clock stands while it is away; past the grace the absent player has left. A player who leaves on purpose has left.
/// </summary>
internal static class Presence
{
    public static void Away(MatchStep step, int seat)
    {
        var state = step.State;
        var me = state.Seats[seat];
        if (state.Phase == MatchPhase.Over || !me.Taken)
            return;
        if (state.Phase == MatchPhase.Waiting)
        {
            // Alone in the room, nobody waits for it: the room goes.
            state.Seats[seat] = new SeatState();
            step.Release(seat);
            return;
        }
        var mover = state.Phase == MatchPhase.Playing && state.Mover == seat;
        if (me.Away)
        {
            // Known already, unless recorded late (the store was out of reach) as having begun earlier.
            if (step.Now >= me.AwaySince)
                return;
            if (mover && state.TurnDeadline == 0)
                state.ClockLeft += me.AwaySince - step.Now;
        }
        else if (mover && state.TurnDeadline > 0)
        {
            state.ClockLeft = Math.Max(0, state.TurnDeadline - step.Now);
            state.TurnDeadline = 0;
        }
        me.Away = true;
        me.AwaySince = step.Now;
        var left = (long)step.Timing.GracePerMatch.TotalMilliseconds - me.AwayUsed;
        me.GraceUntil = step.Now + Math.Max(0, Math.Min((long)step.Timing.GracePerDrop.TotalMilliseconds, left));
        if (me.GraceUntil <= step.Now)
        {
            Expire(step, seat);
            return;
        }
        step.Tell(1 - seat, MatchCalls.OpponentAway, SecondsLeft(me.GraceUntil, step.Now));
    }

    public static void Back(MatchStep step, int seat)
    {
        var state = step.State;
        var me = state.Seats[seat];
        if (me.Away && state.Phase != MatchPhase.Over)
        {
            me.Away = false;
            me.AwayUsed += Math.Max(0, step.Now - me.AwaySince);
            if (state.Phase == MatchPhase.Playing && state.Mover == seat && state.TurnDeadline == 0)
                state.TurnDeadline = step.Now + state.ClockLeft;
            step.Tell(1 - seat, MatchCalls.OpponentBack);
        }
        Replay.Tell(step, seat);
    }

    public static void Left(MatchStep step, int seat)
    {
        var state = step.State;
        switch (state.Phase)
        {
            case MatchPhase.Over:
                return;
            case MatchPhase.Waiting:
                state.Seats[seat] = new SeatState();
                return;
            default:
                Ending.LeftBy(step, seat, MatchEndReason.Left);
                return;
        }
    }

    /// <summary>Ends the match of an absent player whose grace is over (when the other is away too, for neither).</summary>
    public static void Tick(MatchStep step)
    {
        var state = step.State;
        for (var seat = 0; seat < state.Seats.Length && state.Phase != MatchPhase.Over; seat++)
        {
            var me = state.Seats[seat];
            if (me.Taken && me.Away && me.GraceUntil <= step.Now)
                Expire(step, seat);
        }
    }

    private static void Expire(MatchStep step, int seat)
    {
        if (step.State.Seats[1 - seat].Away)
            Ending.NotCounted(step, MatchEndReason.BothAway);
        else
            Ending.LeftBy(step, seat, MatchEndReason.AwayTooLong);
    }

    private static int SecondsLeft(long until, long now) => (int)((until - now + 999) / 1000);
}
