/*
 * Brings a match to a chosen moment, makes one call that is not allowed there, and checks the
 * refusal code, the unchanged state and the silence towards the other seat. The Cases table
 * supplies the calls and At builds the moment each one needs. A setup must leave every other rule
 * satisfied, such as whose turn it is, or the call would be refused with a different code than the
 * one under test.
 */
using Quorvalen.Rooms.Core.Referees;
using Quorvalen.Rooms.Referee.Wire;

namespace Quorvalen.Rooms.Tests.Referee;

/// <summary>Every call the rules do not allow is refused with its code, changes nothing, and reaches nobody.</summary>
public sealed class RefusedCallsTests
{
    /// <summary>
    /// Points in a match that At can reach. A new one needs its own branch there, unless it is the
    /// state right after Begin.
    /// </summary>
    public enum Moment
    {
        /// <summary>Both seated with profiles; no layout yet.</summary>
        Placing,

        /// <summary>The first turn (seat 0's) has opened.</summary>
        FirstTurn,

        /// <summary>Seat 0 played cells 0, 1, 2 of seat 1's board, seat 1 cells 40, 41, 42 of seat 0's: seat 0 moves.</summary>
        ThirdTurn,

        /// <summary>Seat 0 spent the match's three helps in its first turn, seat 1 played its turn: seat 0 moves.</summary>
        HelpsSpent,

        /// <summary>Seat 0 made and withdrew marks up to the cap in its turn.</summary>
        MarksSpent,

        /// <summary>Seat 1 left a begun match.</summary>
        Over,
    }

    /// <summary>
    /// Each row holds a label, the moment, the calling seat, the call's name and arguments, and the
    /// expected code. The board has cells 0 to 48, so 49 and -1 are the nearest values outside it.
    /// </summary>
    public static TheoryData<string, Moment, int, string, object[], string> Cases => new()
    {
        { "a move out of turn", Moment.FirstTurn, 1, MatchCalls.Mark, [3], MatchCodes.NotYourTurn },
        { "a help out of turn", Moment.FirstTurn, 1, MatchCalls.Help, [], MatchCodes.NotYourTurn },
        { "ending the other's turn", Moment.FirstTurn, 1, MatchCalls.EndTurn, [], MatchCodes.NotYourTurn },
        { "a cell already picked", Moment.ThirdTurn, 0, MatchCalls.Mark, [1], MatchCodes.CellTaken },
        { "a cell off the board", Moment.FirstTurn, 0, MatchCalls.Mark, [49], MatchCodes.InvalidCell },
        { "a negative cell", Moment.FirstTurn, 0, MatchCalls.Mark, [-1], MatchCodes.InvalidCell },
        { "a help beyond the match's three", Moment.HelpsSpent, 0, MatchCalls.Help, [], MatchCodes.NoHelpLeft },
        { "markers beyond the budget", Moment.MarksSpent, 0, MatchCalls.Mark, [9], MatchCodes.MarkLimit },
        { "a second layout", Moment.FirstTurn, 0, MatchCalls.Layout, [0, 2, 4, 14, 28, 32], MatchCodes.LayoutAlreadySet },
        { "a layout of overlapping pieces", Moment.Placing, 0, MatchCalls.Layout, [0, 0, 0, 0, 0, 0], MatchCodes.LayoutInvalid },
        { "a layout over an edge", Moment.Placing, 0, MatchCalls.Layout, [48, 47, 46, 45, 44, 43], MatchCodes.LayoutInvalid },
        { "a layout of five pieces", Moment.Placing, 0, MatchCalls.Layout, [0, 2, 4, 14, 28], MatchCodes.BadArguments },
        { "a pick before both layouts", Moment.Placing, 0, MatchCalls.Mark, [3], MatchCodes.NotStarted },
        { "a help before both layouts", Moment.Placing, 0, MatchCalls.Help, [], MatchCodes.NotStarted },
        { "a second profile", Moment.Placing, 0, MatchCalls.Profile, ["Mallory", 3000, 999, 0, 3], MatchCodes.ProfileAlreadySet },
        { "a cell as text", Moment.FirstTurn, 0, MatchCalls.Mark, ["3"], MatchCodes.BadArguments },
        { "declaring the end", Moment.FirstTurn, 0, "SetEndGame", [], MatchCodes.UnknownCall },
        { "declaring the other's loss", Moment.FirstTurn, 0, "SetIsLoseForOpponent", [], MatchCodes.UnknownCall },
        { "taking the other's moves", Moment.FirstTurn, 1, "HandleCountMoves", [-1], MatchCodes.UnknownCall },
        { "setting the other's clock", Moment.FirstTurn, 0, "SetTimePerTurn", [0f], MatchCodes.UnknownCall },
        { "ending the other's turn the old way", Moment.FirstTurn, 1, "HandleEndTurnForParentTablePlayer", [], MatchCodes.UnknownCall },
        { "a move after the end", Moment.Over, 0, MatchCalls.Mark, [3], MatchCodes.MatchOver },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Is_refused_with_its_code_changes_nothing_and_reaches_nobody(string what, Moment moment, int seat, string name, object[] args, string code)
    {
        var match = At(moment);
        // Taken before the call, to be compared with the state that the refused step returns.
        var before = match.State;

        var step = match.Call(seat, name, args);

        // Uses a condition with its own message so that a failure names the case by its label.
        Assert.True(code == step.Refusal, $"{what}: refused with {step.Refusal ?? "nothing"}, not {code}");
        // The caller itself may be told something, but only LayoutRefused, as the next check
        // requires.
        Assert.DoesNotContain(step.Messages, m => m.Seat != seat);
        Assert.DoesNotContain(step.Messages, m => m.Call.Name != MatchCalls.LayoutRefused);
        Assert.Equal(before, step.State);
    }

    [Fact]
    public void A_call_to_another_view_is_refused()
    {
        var match = At(Moment.FirstTurn);
        // Marking cell 3 is open to seat 0 in the first turn, so the changed view is what gets the
        // call refused.
        var call = MatchDriver.Wire(MatchCalls.Mark, 3);
        call.ViewId = 1;

        var step = match.Event(RefereeEventKind.Call, 0, call);

        Assert.Equal(MatchCodes.UnknownCall, step.Refusal);
        Assert.Empty(step.Messages);
    }

    [Fact]
    public void A_refused_layout_says_which_rule_it_breaks()
    {
        var match = At(Moment.Placing);

        // Six pieces all placed at cell 0 cover one another. The refusal code only says that the
        // layout is invalid; the rule that was broken is named in the message to the caller.
        match.Call(0, MatchCalls.Layout, 0, 0, 0, 0, 0, 0);

        Assert.Equal(["LayoutRefused(Overlap)"], match.LastTo(0));
    }

    /// <summary>
    /// Returns a driver standing at the given moment with seat 0 to move, except in Placing, where
    /// no turn is open yet, and Over, where play has ended.
    /// </summary>
    private static MatchDriver At(Moment moment)
    {
        var match = new MatchDriver();
        // Built by hand, because Begin would go on through the layouts into the first turn.
        if (moment == Moment.Placing)
        {
            match.Event(RefereeEventKind.Seated, 0);
            match.Event(RefereeEventKind.Seated, 1);
            match.Call(0, MatchCalls.Profile, "Alice", 1010, 1, 0, 30);
            match.Call(1, MatchCalls.Profile, "Bob", 993, 0, 1, 2);
            return match;
        }
        match.Begin();
        // FirstTurn has no case, since Begin already ends there.
        switch (moment)
        {
            case Moment.ThirdTurn:
                // The third mark ends a turn, so these three cells pass the move to seat 1, and
                // the next three pass it back.
                foreach (var cell in new[] { 0, 1, 2 })
                    match.Call(0, MatchCalls.Mark, cell);
                foreach (var cell in new[] { 40, 41, 42 })
                    match.Call(1, MatchCalls.Mark, cell);
                break;
            case Moment.HelpsSpent:
                for (var i = 0; i < 3; i++)
                {
                    match.Call(0, MatchCalls.Help);
                    // Makes the setup itself fail if a help is refused, rather than letting the
                    // case pass or fail for a wrong reason.
                    Assert.Null(match.Last.Refusal);
                }
                // Three help markers cover the turn's three moves: it ends, and seat 1 moves.
                Assert.Equal(1, match.Decoded.Mover);
                // Seat 1 has to play its turn out. Otherwise the fourth help would be refused as
                // out of turn and not for want of helps.
                foreach (var cell in new[] { 40, 41, 42 })
                    match.Call(1, MatchCalls.Mark, cell);
                break;
            case Moment.MarksSpent:
                // Marks and withdraws the same cell in turn, so at most one mark stands and the
                // turn stays open while the count of changes climbs to the cap. The case's own
                // mark is then one too many.
                for (var i = 0; i < match.Timing.MarkChangesPerTurn; i++)
                {
                    match.Call(0, MatchCalls.Mark, 9);
                    Assert.Null(match.Last.Refusal);
                }
                break;
            case Moment.Over:
                // Seat 1 is the one to leave, so that the move tried afterwards comes from the
                // player still seated.
                match.Event(RefereeEventKind.Left, 1);
                break;
        }
        return match;
    }
}
