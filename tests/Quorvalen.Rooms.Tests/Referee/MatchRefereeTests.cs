/*
 * Plays matches against the referee through MatchDriver and checks the text lines sent to each
 * seat. Event and Call feed one step in and Advance moves the clock. Heard[seat] gathers what a
 * seat was sent, LastTo(seat) holds its lines from the latest step, and Decoded and Last give the
 * state and the step itself. TurnStarts and MatchOver are worded from the receiver's side: a first
 * number of 0 means its own turn or its own win.
 */
using Quorvalen.Rooms.Core.Referees;
using Quorvalen.Rooms.Referee.State;
using Quorvalen.Rooms.Referee.Wire;
using Quorvalen.Rules.Board;

namespace Quorvalen.Rooms.Tests.Referee;

/// <summary>The match referee on its own: events in, state and messages out, on a clock the test moves.</summary>
public sealed class MatchRefereeTests
{
    private static readonly TimeSpan Second = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Follows the opening in order: seating, profiles, layouts, first turn. Seat 1 arrives after
    /// Alice's profile and so is told it on seating, while seat 0 hears Bob's when he sends it. The
    /// first turn opens only with the second accepted layout.
    /// </summary>
    [Fact]
    public void Seats_hear_the_piece_set_and_each_other_only_through_the_service_and_the_master_moves_first()
    {
        var match = new MatchDriver();
        match.Event(RefereeEventKind.Seated, 0);
        match.Call(0, MatchCalls.Profile, "Alice", 1010, 1, 0, 30);
        Assert.Equal(["Seated(0,1)", $"PieceColours({string.Join(",", match.PieceSet.Colours)})", $"PieceShapes({string.Join(",", match.PieceSet.Variants)})"], match.Heard[0]);

        match.Event(RefereeEventKind.Seated, 1);
        // Entries 1 and 2 of seat 0's log are the colours and shapes, so comparing with them shows
        // that both seats got the same piece set.
        Assert.Equal(["Seated(1,0)", match.Heard[0][1], match.Heard[0][2], "OpponentProfile(Alice,1010,1,0)"], match.Heard[1]);
        match.Call(1, MatchCalls.Profile, "Bob", 993, 0, 1, 2);
        Assert.Equal("OpponentProfile(Bob,993,0,1)", match.Heard[0][^1]);

        var a = match.LayoutFor(11);
        match.Call(0, MatchCalls.Layout, MatchDriver.Leaders(a));
        Assert.Equal(["LayoutAccepted()"], match.LastTo(0));
        Assert.Equal(["OpponentReady()"], match.LastTo(1));
        match.Call(1, MatchCalls.Layout, MatchDriver.Leaders(match.LayoutFor(12)));
        // The same turn is announced with 0 to seat 0, which moves, and with 1 to seat 1, which
        // waits. 17500 is the turn's time in milliseconds, the unit of the driver's clock.
        Assert.Equal(["OpponentReady()", "TurnStarts(0,1,17500)"], match.LastTo(0));
        Assert.Equal(["LayoutAccepted()", "TurnStarts(1,1,17500)"], match.LastTo(1));
        Assert.Equal(match.Now + 17_500, match.Last.Deadline);
        // Nothing of a hidden layout went anywhere.
        Assert.DoesNotContain(match.Heard.SelectMany(h => h), l => l.StartsWith("OpponentLayout", StringComparison.Ordinal));
    }

    [Fact]
    public void A_whole_match_reveals_each_turn_as_the_rules_say_and_ends_with_both_layouts_when_every_square_is_found()
    {
        var match = new MatchDriver();
        var (a, b) = match.Begin();
        var layouts = new[] { a, b };
        // Both next and found are indexed by the seat that moves, but layouts by the seat that
        // owns the board, hence layouts[1 - mover] for the target.
        var next = new[] { 0, 0 };
        var found = new[] { CellSet.Empty, CellSet.Empty };
        var turns = 0;
        while (match.Decoded.Phase == MatchPhase.Playing)
        {
            var mover = match.Decoded.Mover;
            var target = layouts[1 - mover];
            // Kept from before the turn, so that a piece completed now can be told from one
            // completed earlier.
            var before = found[mover];
            // Emptied so that the lines read after the turn are this turn's only.
            match.Heard[mover].Clear();
            // The mover plays its opponent's board cell by cell from the top left.
            for (var i = 0; i < 3 && match.Decoded.Mover == mover && match.Decoded.Phase == MatchPhase.Playing; i++)
                match.Call(mover, MatchCalls.Mark, next[mover]++);
            turns++;
            var revealed = match.Heard[mover].Where(l => l.StartsWith("Revealed(", StringComparison.Ordinal)).ToList();
            // Three cells are revealed even in the turn that wins the match, where the loop above
            // stops on the phase instead of the mover.
            Assert.Equal(3, revealed.Count);
            foreach (var line in revealed)
            {
                // Cuts out the number between the bracket and the first comma: Revealed(12,1)
                // gives 12.
                var cell = int.Parse(line["Revealed(".Length..line.IndexOf(',', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal($"Revealed({cell},{(target.ColourAt(cell) >= 0 ? 1 : 0)})", line);
                if (target.ColourAt(cell) >= 0)
                    found[mover] = found[mover].With(cell);
            }
            // A piece is shown whole in the turn its last square is found, and only then.
            var whole = target.Placements.Where(p => p.CellSet.Except(found[mover]).IsEmpty && !p.CellSet.Except(before).IsEmpty)
                .OrderBy(p => p.Colour).Select(p => $"PieceFound({p.Colour},{string.Join(",", p.CellSet.ToArray())})");
            Assert.Equal(whole, match.Heard[mover].Where(l => l.StartsWith("PieceFound(", StringComparison.Ordinal)));
        }

        // A layout covers 26 squares, so the seat that found 26 has won.
        var winner = found[0].Count == 26 ? 0 : 1;
        Assert.Equal(26, found[winner].Count);
        Assert.True(found[1 - winner].Count < 26);
        // MatchOver stands third from the end because two more lines follow it, the last being the
        // opponent's layout.
        Assert.Equal("MatchOver(0,0)", match.LastTo(winner)[^3]);
        Assert.Equal("MatchOver(1,0)", match.LastTo(1 - winner)[^3]);
        Assert.Equal($"OpponentLayout({string.Join(",", MatchDriver.Leaders(layouts[1 - winner]))})", match.LastTo(winner)[^1]);
        Assert.True(match.Last.IsOver);
        Assert.Null(match.Last.Deadline);
        // Finding 26 squares at three a turn takes at least nine turns, and the other seat has at
        // least eight in between: 9 + 8 = 17.
        Assert.True(turns >= 17);
    }

    [Fact]
    public void A_turn_whose_time_runs_out_plays_three_cells_for_the_mover_and_the_next_turn_gets_its_lead_and_time()
    {
        var match = new MatchDriver();
        match.Begin();
        // After 17.4 of the 17.5 seconds the turn is still open; the further 0.1 lands exactly on
        // the deadline, which already counts as run out.
        match.Advance(TimeSpan.FromSeconds(17.4));
        Assert.Equal(MatchPhase.Playing, match.Decoded.Phase);
        Assert.Equal(0, match.Decoded.Mover);

        match.Advance(TimeSpan.FromSeconds(0.1));

        Assert.Equal(3, match.LastTo(0).Count(l => l.StartsWith("AutoMarked(", StringComparison.Ordinal)));
        Assert.Equal(3, match.LastTo(1).Count(l => l.StartsWith("OpponentRevealed(", StringComparison.Ordinal)));
        Assert.Equal("TurnStarts(0,2,17000)", match.LastTo(1)[^1]);
        Assert.Equal(1, match.Decoded.Mover);
    }

    [Fact]
    public void Ending_a_turn_early_plays_the_help_markers_before_random_cells_and_a_help_points_at_a_square()
    {
        var match = new MatchDriver();
        var (_, b) = match.Begin();
        match.Call(0, MatchCalls.Help);
        var helped = match.LastTo(0).Single();
        Assert.StartsWith("Helped(", helped, StringComparison.Ordinal);
        var cell = int.Parse(helped["Helped(".Length..helped.IndexOf(',', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
        // One of the three helps is spent, leaving 2, but the marker has used up no move yet, so 3
        // moves remain.
        Assert.Equal($"Helped({cell},2,3)", helped);
        Assert.Equal([$"OpponentHelped({cell})"], match.LastTo(1));
        Assert.True(b.ColourAt(cell) >= 0);
        // Cell 0, or cell 1 when the help points at 0. Marking it uses one move and leaves two for
        // the referee to fill.
        var free = Enumerable.Range(0, 49).First(c => c != cell);
        match.Call(0, MatchCalls.Mark, free);

        match.Call(0, MatchCalls.EndTurn);

        var auto = match.LastTo(1).Where(l => l.StartsWith("AutoMarked(", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, auto.Count);
        // The help marker is filled in first. The other cell is random, so only the count above
        // covers it.
        Assert.Equal($"AutoMarked({cell})", auto[0]);
        Assert.Contains($"Revealed({cell},1)", match.LastTo(0));
        // The second number is left open, as this cell may or may not hold a piece.
        Assert.Contains(match.LastTo(0), l => l.StartsWith($"Revealed({free},", StringComparison.Ordinal));
    }

    [Fact]
    public void Choices_can_be_withdrawn_and_help_markers_confirmed_within_the_budget_and_the_opponent_sees_each()
    {
        var match = new MatchDriver();
        match.Begin();
        match.Call(0, MatchCalls.Mark, 5);
        // A second mark on the same cell takes the first back: the line then carries 0 for
        // withdrawn, and the moves left return to 3.
        match.Call(0, MatchCalls.Mark, 5);
        Assert.Equal(["Marked(5,0,3)"], match.LastTo(0));
        Assert.Equal(["OpponentMarked(5,0,3)"], match.LastTo(1));
        match.Call(0, MatchCalls.Help);
        var cell = int.Parse(match.LastTo(1).Single()["OpponentHelped(".Length..^1], System.Globalization.CultureInfo.InvariantCulture);

        match.Call(0, MatchCalls.Mark, cell);

        // Marking a cell that holds a help marker confirms it rather than withdrawing it: 1 for
        // set, with 2 moves left.
        Assert.Equal([$"Marked({cell},1,2)"], match.LastTo(0));
        Assert.Equal(0, match.Decoded.Mover);
    }
}
