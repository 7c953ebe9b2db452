/*
 * Runs the turns of a match over the state held by the step, with seats 0 and 1, so that 1 - seat
 * is the opponent. Open starts a turn, and Mark and Help change the mover's choices, read with
 * Boards.TurnOf and stored with Boards.Keep between calls. Resolve is reached from a mark or help
 * that completes the turn, from EndTurn, or from Tick when time runs out. It then ends the match
 * or calls Open for the defender.
 */
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.Referee.State;
using Quorvalen.Rooms.Referee.Wire;
using Quorvalen.Rules.Turns;

namespace Quorvalen.Rooms.Referee.Play;

/// <summary>The turns: the mover's marks and helps within its budget, the clock, and the resolution of each turn.</summary>
internal static class Turns
{
    /// <summary>Opens <paramref name="mover"/>'s turn; its clock runs <paramref name="lead"/> plus a turn's time,
    /// and stands while the mover is away.</summary>
    public static void Open(MatchStep step, int mover, TimeSpan lead)
    {
        var state = step.State;
        state.Mover = mover;
        state.Turn++;
        Boards.Keep(state, TurnChoices.Start());
        state.MarkChanges = 0;
        var clock = (long)(lead + step.Timing.Turn).TotalMilliseconds;
        // An away mover gets no deadline, which keeps Tick from ending the turn; the whole
        // allowance waits in ClockLeft instead.
        if (state.Seats[mover].Away)
        {
            state.TurnDeadline = 0;
            state.ClockLeft = clock;
        }
        else
        {
            state.TurnDeadline = step.Now + clock;
        }
        step.Tell(mover, MatchCalls.TurnStarts, 0, state.Turn, (int)clock);
        step.Tell(1 - mover, MatchCalls.TurnStarts, 1, state.Turn, (int)clock);
    }

    public static void Mark(MatchStep step, int seat, WireCall call)
    {
        // Arguments are checked before phase and turn, so a malformed call sent out of turn is
        // answered with BadArguments.
        if (!Calls.Is(call, 0))
        {
            step.Refuse(MatchCodes.BadArguments);
            return;
        }
        if (!MayMove(step, seat))
            return;
        var state = step.State;
        // Withdrawals count as well as choices: with a limit of 3, choose, withdraw, choose uses
        // it up, and a fourth mark is refused even to withdraw.
        if (state.MarkChanges >= step.Timing.MarkChangesPerTurn)
        {
            step.Refuse(MatchCodes.MarkLimit);
            return;
        }
        var board = Boards.BoardOf(step, 1 - seat);
        var cell = call.Args[0].I;
        var (turn, result) = Boards.TurnOf(state).Press(board, cell);
        // Only the refusals are listed; any other result is an accepted change. A refused press
        // returns before the counter and the stored choices are touched.
        switch (result)
        {
            case PressResult.NotACell:
                step.Refuse(MatchCodes.InvalidCell);
                return;
            case PressResult.AlreadyPlayed:
                step.Refuse(MatchCodes.CellTaken);
                return;
            case PressResult.NoMoveLeft:
                step.Refuse(MatchCodes.NoMoveLeft);
                return;
        }
        state.MarkChanges++;
        Boards.Keep(state, turn);
        var on = result == PressResult.Withdrawn ? 0 : 1;
        step.Tell(seat, MatchCalls.Marked, cell, on, turn.MovesLeft);
        step.Tell(1 - seat, MatchCalls.OpponentMarked, cell, on, turn.MovesLeft);
        // Checked after both seats are told of the mark, so that message precedes those of the
        // resolution.
        if (turn.IsOver(board))
            Resolve(step);
    }

    public static void Help(MatchStep step, int seat, WireCall call)
    {
        if (!Calls.Is(call))
        {
            step.Refuse(MatchCodes.BadArguments);
            return;
        }
        if (!MayMove(step, seat))
            return;
        var state = step.State;
        var me = state.Seats[seat];
        var board = Boards.BoardOf(step, 1 - seat);
        var outcome = HelpRules.Give(board, Boards.TurnOf(state), me.HelpsLeft, step.Random);
        switch (outcome.Refusal)
        {
            case HelpRefusal.NoHelpLeft:
                step.Refuse(MatchCodes.NoHelpLeft);
                return;
            case HelpRefusal.MovesCovered:
                step.Refuse(MatchCodes.MovesCovered);
                return;
            case HelpRefusal.NoHiddenSquare:
                step.Refuse(MatchCodes.NoHiddenSquare);
                return;
        }
        // The help is spent only once no refusal applies, so a refused call costs nothing.
        me.HelpsLeft--;
        Boards.Keep(state, outcome.Turn);
        step.Tell(seat, MatchCalls.Helped, outcome.Cell, me.HelpsLeft, outcome.Turn.MovesLeft);
        // The opponent learns the cell only, not the helps or moves left.
        step.Tell(1 - seat, MatchCalls.OpponentHelped, outcome.Cell);
        if (outcome.Turn.IsOver(board))
            Resolve(step);
    }

    public static void EndTurn(MatchStep step, int seat, WireCall call)
    {
        if (!Calls.Is(call))
        {
            step.Refuse(MatchCodes.BadArguments);
            return;
        }
        if (MayMove(step, seat))
            Resolve(step);
    }

    /// <summary>The turn's time is up if the clock runs and has run out.</summary>
    public static void Tick(MatchStep step)
    {
        var state = step.State;
        // Without the test for a deadline above 0, a standing clock would count as run out and end
        // an away mover's turn at once.
        if (state.Phase == MatchPhase.Playing && state.TurnDeadline > 0 && state.TurnDeadline <= step.Now)
            Resolve(step);
    }

    /// <summary>
    /// Ends the running turn: the moves left are played (help markers first, then cells drawn by the service), every
    /// chosen cell is revealed to both, whole pieces are shown to both; then the match ends or the turn passes.
    /// </summary>
    public static void Resolve(MatchStep step)
    {
        var state = step.State;
        var mover = state.Mover;
        var defender = 1 - mover;
        var board = Boards.BoardOf(step, defender);
        var turn = Boards.TurnOf(state);
        var cells = TurnCompletion.CellsToReveal(board, turn, step.Random);
        // The cells played for the mover, help markers first, as the devices show them being chosen.
        var played = cells.Except(turn.Chosen);
        // If cells 3, 8, 9 and 20 are to be revealed, 3 was chosen and 9 is help marked, then 9 is
        // told first, and 8 and 20 in the next loop.
        foreach (var cell in played.Intersect(turn.HelpMarked))
            step.TellBoth(MatchCalls.AutoMarked, cell);
        foreach (var cell in played.Except(turn.HelpMarked))
            step.TellBoth(MatchCalls.AutoMarked, cell);
        var reveal = board.ApplyTurn(cells);
        foreach (var cell in reveal.Cells)
        {
            step.Tell(mover, MatchCalls.Revealed, cell.Cell, cell.Hit ? 1 : 0);
            step.Tell(defender, MatchCalls.OpponentRevealed, cell.Cell, cell.Hit ? 1 : 0);
        }
        foreach (var piece in reveal.FoundWhole)
        {
            var message = Boards.PieceMessage(piece.Colour, piece.Cells);
            step.Tell(mover, MatchCalls.PieceFound, message);
            step.Tell(defender, MatchCalls.OpponentFoundPiece, message);
        }
        // Kept on the defender's seat, since the cells are on its board; played cells 0 and 5 are
        // stored as 1 + 32 = 33.
        state.Seats[defender].Revealed = CellBits.Of(reveal.After.Played);
        // Clears the choices and the clock here because Open, which sets them anew, does not run
        // when the match ends.
        Boards.Keep(state, TurnChoices.Start());
        state.TurnDeadline = 0;
        if (reveal.EndsMatch)
            Ending.End(step, mover, MatchResultCode.Win, MatchResultCode.Loss, MatchEndReason.AllFound);
        else
            Open(step, defender, step.Timing.TurnLead);
    }

    /// <summary>Whether <paramref name="seat"/> may move now; refuses the call if not.</summary>
    private static bool MayMove(MatchStep step, int seat)
    {
        var state = step.State;
        // Over must come before the "not Playing" arm, which would also match it and answer
        // NotStarted.
        var code = state.Phase switch
        {
            MatchPhase.Over => MatchCodes.MatchOver,
            not MatchPhase.Playing => MatchCodes.NotStarted,
            _ when state.Mover != seat => MatchCodes.NotYourTurn,
            _ => null,
        };
        if (code != null)
            step.Refuse(code);
        return code == null;
    }
}
