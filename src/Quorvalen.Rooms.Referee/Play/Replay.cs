/*
 * Rebuilds a returning player's view from the stored state alone, queueing messages on the step
 * and changing nothing. Tell sends the match-wide facts, calls Boards once both layouts exist, and
 * adds the result when the match is over. Presence.Back calls it after restarting the returning
 * mover's clock, so the time sent is current. The opponent's leaders go out only in phase Over;
 * before that the seat hears just that they are in.
 */
using Quorvalen.Rooms.Referee.State;
using Quorvalen.Rooms.Referee.Wire;
using Quorvalen.Rules.Reveals;

namespace Quorvalen.Rooms.Referee.Play;

/// <summary>Everything a player who comes back must know to draw its match again: what it was told so far, as the
/// same messages, between "MatchState" and "StateEnd".</summary>
internal static class Replay
{
    public static void Tell(MatchStep step, int seat)
    {
        var state = step.State;
        var me = state.Seats[seat];
        var other = 1 - seat;
        var them = state.Seats[other];
        var playing = state.Phase == MatchPhase.Playing;
        // Milliseconds left, or -1 outside play. A deadline of 0 means the clock stands because
        // the mover is away, so the time saved in ClockLeft is sent instead.
        var clock = !playing ? -1 : state.TurnDeadline > 0 ? Math.Max(0, state.TurnDeadline - step.Now) : state.ClockLeft;
        step.Tell(seat, MatchCalls.MatchState, (int)state.Phase, seat, Seating.FirstMover, state.Turn,
            playing ? (state.Mover == seat ? 0 : 1) : -1, (int)clock, state.MovesLeft, me.HelpsLeft);
        step.Tell(seat, MatchCalls.PieceColours, state.Colours);
        step.Tell(seat, MatchCalls.PieceShapes, state.Variants);
        if (them.Name != null)
            step.Tell(seat, MatchCalls.OpponentProfile, them.Name, them.Rating, them.Wins, them.Losses);
        if (me.Leaders != null)
            step.Tell(seat, MatchCalls.YourLayout, me.Leaders);
        if (them.Leaders != null)
            step.Tell(seat, MatchCalls.OpponentReady);
        // BoardOf rebuilds a board from its seat's leaders, so both must be in.
        if (me.Leaders != null && them.Leaders != null)
            Boards(step, seat);
        // Rounded up to whole seconds: 1 ms left gives 1, 1001 ms gives 2.
        if (them.Away && state.Phase != MatchPhase.Over)
            step.Tell(seat, MatchCalls.OpponentAway, (int)((them.GraceUntil - step.Now + 999) / 1000));
        if (state.Phase == MatchPhase.Over)
        {
            step.Tell(seat, MatchCalls.MatchOver, me.Result, me.Reason);
            if (them.Leaders != null)
                step.Tell(seat, MatchCalls.OpponentLayout, them.Leaders);
        }
        step.Tell(seat, MatchCalls.StateEnd);
    }

    /// <summary>The cells revealed on both boards, the pieces found whole, and the running turn's markers.</summary>
    private static void Boards(MatchStep step, int seat)
    {
        var state = step.State;
        var other = 1 - seat;
        // Qualified because this method's own name hides the Boards class.
        var theirBoard = Play.Boards.BoardOf(step, other);
        var myBoard = Play.Boards.BoardOf(step, seat);
        foreach (var cell in RevealRules.Reveal(theirBoard.Layout, theirBoard.Played))
            step.Tell(seat, MatchCalls.Revealed, cell.Cell, cell.Hit ? 1 : 0);
        foreach (var cell in RevealRules.Reveal(myBoard.Layout, myBoard.Played))
            step.Tell(seat, MatchCalls.OpponentRevealed, cell.Cell, cell.Hit ? 1 : 0);
        foreach (var piece in RevealRules.WholePieces(theirBoard.Layout, theirBoard.Played))
            step.Tell(seat, MatchCalls.PieceFound, Play.Boards.PieceMessage(piece.Colour, piece.Cells));
        foreach (var piece in RevealRules.WholePieces(myBoard.Layout, myBoard.Played))
            step.Tell(seat, MatchCalls.OpponentFoundPiece, Play.Boards.PieceMessage(piece.Colour, piece.Cells));
        // A finished match still replays its boards, but has no running turn to show.
        if (state.Phase != MatchPhase.Playing)
            return;
        var turn = Play.Boards.TurnOf(state);
        var mine = state.Mover == seat;
        // Each marker carries the moves left now, not the count when it was made.
        foreach (var cell in turn.Chosen)
            step.Tell(seat, mine ? MatchCalls.Marked : MatchCalls.OpponentMarked, cell, 1, turn.MovesLeft);
        foreach (var cell in turn.HelpMarked)
        {
            // Only the mover learns its remaining helps and moves; the opponent gets the cell
            // alone.
            if (mine)
                step.Tell(seat, MatchCalls.Helped, cell, state.Seats[seat].HelpsLeft, turn.MovesLeft);
            else
                step.Tell(seat, MatchCalls.OpponentHelped, cell);
        }
    }
}
