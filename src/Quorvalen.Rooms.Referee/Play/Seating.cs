/*
 * Takes a match from an empty room to its first turn. Seated fills a seat, and Profile and Layout
 * each accept one valid submission per seat, in whatever order they come. Either may arrive before
 * the opponent does, so what the opponent missed is told when it sits down. The second accepted
 * layout calls Begin, which hands over to Turns. Refusals return before any state changes.
 */
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.Referee.State;
using Quorvalen.Rooms.Referee.Wire;
using Quorvalen.Rules.Pieces;
using Quorvalen.Rules.Turns;

namespace Quorvalen.Rooms.Referee.Play;

/// <summary>Before the match begins: seats, profiles and layouts, each checked before the opponent hears of it.</summary>
internal static class Seating
{
    /// <summary>The seat that moves first: the room's first player, its master client.</summary>
    public const int FirstMover = 0;

    public static void Seated(MatchStep step, int seat)
    {
        var state = step.State;
        // A fresh state, so nothing of an earlier occupant's name, layout or away time carries
        // over.
        state.Seats[seat] = new SeatState { Taken = true };
        step.Tell(seat, MatchCalls.Seated, seat, seat == FirstMover ? 1 : 0);
        step.Tell(seat, MatchCalls.PieceColours, state.Colours);
        step.Tell(seat, MatchCalls.PieceShapes, state.Variants);
        var other = 1 - seat;
        var opponent = state.Seats[other];
        if (!opponent.Taken)
            return;
        state.Phase = MatchPhase.Placing;
        // Catches the newcomer up on what the first player sent while alone: TellProfile speaks to
        // the seat opposite the one it is given.
        TellProfile(step, other);
        if (opponent.Leaders != null)
            step.Tell(seat, MatchCalls.OpponentReady);
    }

    public static void Profile(MatchStep step, int seat, WireCall call)
    {
        if (!Calls.Is(call, 2, 0, 0, 0, 0))
        {
            step.Refuse(MatchCodes.BadArguments);
            return;
        }
        var state = step.State;
        var me = state.Seats[seat];
        if (state.Phase is MatchPhase.Over)
        {
            step.Refuse(MatchCodes.MatchOver);
            return;
        }
        // A stored name marks the profile as given; validation rejects null, so an accepted
        // profile always sets it.
        if (me.Name != null)
        {
            step.Refuse(MatchCodes.ProfileAlreadySet);
            return;
        }
        var args = call.Args;
        if (!ProfileRules.IsValid(args[0].S, args[1].I, args[2].I, args[3].I))
        {
            step.Refuse(MatchCodes.ProfileInvalid);
            return;
        }
        me.Name = args[0].S;
        me.Rating = args[1].I;
        me.Wins = args[2].I;
        me.Losses = args[3].I;
        me.HelpsLeft = HelpBudget.ForMatch(args[4].I);
        // With nobody opposite yet, Seated passes the profile on later.
        if (state.Seats[1 - seat].Taken)
            TellProfile(step, seat);
    }

    public static void Layout(MatchStep step, int seat, WireCall call)
    {
        // One integer per piece: the loop below reads PieceRoster.Count arguments, so this list
        // must match that count.
        if (!Calls.Is(call, 0, 0, 0, 0, 0, 0))
        {
            step.Refuse(MatchCodes.BadArguments);
            return;
        }
        var state = step.State;
        var me = state.Seats[seat];
        if (state.Phase is MatchPhase.Over)
        {
            step.Refuse(MatchCodes.MatchOver);
            return;
        }
        if (me.Leaders != null)
        {
            step.Refuse(MatchCodes.LayoutAlreadySet);
            return;
        }
        Span<int> leaders = stackalloc int[PieceRoster.Count];
        for (var k = 0; k < leaders.Length; k++)
            leaders[k] = call.Args[k].I;
        // Only the leaders are kept; BoardOf derives the cells again with this same check whenever
        // a board is needed.
        if (Boards.FromLeaders(leaders, Boards.PieceSetOf(state), step.Catalogue, out var fault) == null)
        {
            step.Refuse(MatchCodes.LayoutInvalid);
            // The player also hears which rule broke, such as CellOffBoard. Its leaders stay null,
            // so it may send another layout.
            step.Tell(seat, MatchCalls.LayoutRefused, fault.ToString());
            return;
        }
        me.Leaders = leaders.ToArray();
        step.Tell(seat, MatchCalls.LayoutAccepted);
        var other = state.Seats[1 - seat];
        if (!other.Taken)
            return;
        // Queued before Begin, so the opponent hears of the layout ahead of anything the opening
        // turn says.
        step.Tell(1 - seat, MatchCalls.OpponentReady);
        if (other.Leaders != null)
            Begin(step);
    }

    /// <summary>Both seats taken, both layouts in: the first turn opens.</summary>
    private static void Begin(MatchStep step)
    {
        step.State.Phase = MatchPhase.Playing;
        Turns.Open(step, FirstMover, step.Timing.FirstTurnLead);
    }

    /// <summary>Tells the other seat what <paramref name="seat"/> claimed, once it has claimed it.</summary>
    private static void TellProfile(MatchStep step, int seat)
    {
        var me = step.Seat(seat);
        // Silent while no name is stored; Profile calls again once there is one.
        if (me.Name != null)
            step.Tell(1 - seat, MatchCalls.OpponentProfile, me.Name, me.Rating, me.Wins, me.Losses);
    }
}
