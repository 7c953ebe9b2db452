using Quorvalen.Rooms.Referee.State;
using Quorvalen.Rooms.Referee.Wire;

namespace Quorvalen.Rooms.Referee.Play;

/// <summary>The end of a match, decided by the service only: each seat hears its result, then both layouts.</summary>
internal static class Ending
{
    /// <summary>Ends the match: <paramref name="seat"/> gets <paramref name="result"/>, the other seat
    /// <paramref name="otherResult"/>, both for <paramref name="reason"/>.</summary>
    public static void End(MatchStep step, int seat, MatchResultCode result, MatchResultCode otherResult, MatchEndReason reason)
    {
        var state = step.State;
        state.Phase = MatchPhase.Over;
        state.TurnDeadline = 0;
        step.IsOver = true;
        state.Seats[seat].Result = (int)result;
        state.Seats[1 - seat].Result = (int)otherResult;
        for (var i = 0; i < state.Seats.Length; i++)
        {
            var me = state.Seats[i];
            if (!me.Taken)
                continue;
            me.Reason = (int)reason;
            step.Tell(i, MatchCalls.MatchOver, me.Result, me.Reason);
            if (me.Leaders != null)
                step.Tell(i, MatchCalls.YourLayout, me.Leaders);
            if (state.Seats[1 - i].Leaders is { } theirs)
                step.Tell(i, MatchCalls.OpponentLayout, theirs);
        }
    }

    /// <summary><paramref name="seat"/> asks for another match: passed on to the other seat, once the match is over.
    /// Whether they play again is theirs to agree; the next match is another room's.</summary>
    public static void AskRematch(MatchStep step, int seat, Protocol.WireCall call)
    {
        if (!Calls.Is(call))
            step.Refuse(MatchCodes.BadArguments);
        else if (step.State.Phase != MatchPhase.Over)
            step.Refuse(MatchCodes.NotOver);
        else
            step.Tell(1 - seat, MatchCalls.OpponentRematch);
    }

    /// <summary>Ends the match for neither.</summary>
    public static void NotCounted(MatchStep step, MatchEndReason reason) =>
        End(step, 0, MatchResultCode.NotCounted, MatchResultCode.NotCounted, reason);

    /// <summary><paramref name="leaver"/> left: a leave against a win once the match has begun, else nothing counts.</summary>
    public static void LeftBy(MatchStep step, int leaver, MatchEndReason reason)
    {
        if (step.State.Phase == MatchPhase.Playing)
            End(step, leaver, MatchResultCode.Left, MatchResultCode.Win, reason);
        else
            NotCounted(step, reason);
    }
}
