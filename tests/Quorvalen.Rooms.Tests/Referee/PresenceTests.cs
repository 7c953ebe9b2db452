/*
 * Drives matches through lost connections, returns and leaves, and checks the clock, the grace and
 * the result each seat is told. An absence gives a grace of 20 seconds, cut down once a player's
 * absences near 60 seconds in total. While the mover is away its turn clock stands, and the step's
 * deadline is the end of the grace instead. In MatchOver the first number is the receiver's result
 * (0 won, 2 left, 3 counts for neither) and the second the reason (1 a leave, 2 the grace run out,
 * 4 a match lost by the service).
 */
using Quorvalen.Rooms.Core.Referees;
using Quorvalen.Rooms.Referee.State;
using Quorvalen.Rooms.Referee.Wire;

namespace Quorvalen.Rooms.Tests.Referee;

/// <summary>Seats held through lost connections, the clock that stands for an absent mover, and the end past the grace.</summary>
public sealed class PresenceTests
{
    private static TimeSpan Seconds(double s) => TimeSpan.FromSeconds(s);

    /// <summary>
    /// Ten seconds of the 17.5 are used before the drop, so 7.5 remain. The 12 seconds away stay
    /// within the grace and take nothing from the clock.
    /// </summary>
    [Fact]
    public void The_movers_clock_stands_while_it_is_away_and_runs_on_with_what_was_left_when_it_is_back()
    {
        var match = new MatchDriver();
        match.Begin();
        match.Advance(Seconds(10));
        match.Call(0, MatchCalls.Mark, 4);

        match.Event(RefereeEventKind.Away, 0);
        Assert.Equal(["OpponentAway(20)"], match.LastTo(1));
        match.Advance(Seconds(12));
        Assert.Equal(0, match.Decoded.Mover);
        Assert.Equal(MatchPhase.Playing, match.Decoded.Phase);

        match.Event(RefereeEventKind.Back, 0);

        Assert.Equal(["OpponentBack()"], match.LastTo(1));
        // 7500 is the time left in milliseconds, and the 2 after it the moves left: the mark on
        // cell 4, made before the drop, still stands and is told again below.
        Assert.Equal("MatchState(2,0,0,1,0,7500,2,3)", match.LastTo(0)[0]);
        Assert.Contains("Marked(4,1,2)", match.LastTo(0));
        Assert.Equal("StateEnd()", match.LastTo(0)[^1]);
        // 7.4 seconds leave the turn open and 0.1 more ends it, which shows that exactly 7.5 were
        // given back.
        match.Advance(Seconds(7.4));
        Assert.Equal(0, match.Decoded.Mover);
        match.Advance(Seconds(0.1));
        Assert.Equal(1, match.Decoded.Mover);
    }

    [Fact]
    public void The_mover_plays_on_while_the_other_is_away_and_the_absent_players_turn_waits_for_it_with_its_whole_clock()
    {
        var match = new MatchDriver();
        match.Begin();
        match.Event(RefereeEventKind.Away, 1);
        Assert.Equal(["OpponentAway(20)"], match.LastTo(0));
        foreach (var cell in new[] { 0, 1, 2 })
            match.Call(0, MatchCalls.Mark, cell);
        Assert.Equal(1, match.Decoded.Mover);
        // With the absent seat now to move, a deadline of 0 means that its turn clock is not
        // running.
        Assert.Equal(0, match.Decoded.TurnDeadline);
        // Longer than a whole turn but one second short of the grace, so a running clock would
        // have ended the turn here.
        match.Advance(Seconds(19));

        match.Event(RefereeEventKind.Back, 1);

        // The full 17000 ms and all 3 moves are still there, and the deadline below is counted
        // from the return.
        Assert.Equal("MatchState(2,1,0,2,0,17000,3,2)", match.LastTo(1)[0]);
        Assert.Equal(3, match.LastTo(1).Count(l => l.StartsWith("OpponentRevealed(", StringComparison.Ordinal)));
        Assert.Equal(match.Now + 17_000, match.Last.Deadline);
    }

    [Fact]
    public void Past_the_grace_the_absent_player_has_left_and_the_other_wins()
    {
        var match = new MatchDriver();
        match.Begin();
        match.Event(RefereeEventKind.Away, 1);

        // 19.9 seconds are within the grace; the further 0.1 reaches its end exactly, and that
        // already ends the match.
        match.Advance(Seconds(19.9));
        Assert.Equal(MatchPhase.Playing, match.Decoded.Phase);
        match.Advance(Seconds(0.1));

        Assert.Equal(MatchPhase.Over, match.Decoded.Phase);
        Assert.True(match.Last.IsOver);
        Assert.Equal("MatchOver(0,2)", match.LastTo(0)[0]);
        Assert.Equal("MatchOver(2,2)", match.LastTo(1)[0]);
    }

    /// <summary>
    /// Three absences of 19 seconds add up to 57, which leaves 3 of the 60 for the fourth, though a
    /// single grace would be 20. Seat 0's turn runs out during the first absence; after that it is
    /// seat 1's turn, whose clock stands whenever it is away, so play does not end the match first.
    /// </summary>
    [Fact]
    public void A_player_is_away_at_most_sixty_seconds_in_a_match_however_often_it_drops()
    {
        var match = new MatchDriver();
        match.Begin();
        for (var drop = 0; drop < 3; drop++)
        {
            match.Event(RefereeEventKind.Away, 1);
            match.Advance(Seconds(19));
            match.Event(RefereeEventKind.Back, 1);
        }

        match.Event(RefereeEventKind.Away, 1);

        Assert.Equal(["OpponentAway(3)"], match.LastTo(0));
        match.Advance(Seconds(3));
        Assert.Equal("MatchOver(2,2)", match.LastTo(1)[0]);
    }

    /// <summary>
    /// Run with either seat dropping first, so that both the mover and the waiting player take each
    /// part.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void When_both_are_away_past_a_grace_the_match_counts_for_neither(int first)
    {
        var match = new MatchDriver();
        match.Begin();
        match.Event(RefereeEventKind.Away, first);
        match.Advance(Seconds(5));
        match.Event(RefereeEventKind.Away, 1 - first);

        // 5 + 15 seconds end the first player's grace, while the second has used only 15 of its
        // own. With both away at that moment there is no winner.
        match.Advance(Seconds(15));

        Assert.True(match.Last.IsOver);
        Assert.Equal("MatchOver(3,3)", match.LastTo(0)[0]);
        Assert.Equal("MatchOver(3,3)", match.LastTo(1)[0]);
    }

    /// <summary>
    /// Seats that are taken but have no layouts make no match yet, so a leave there gives result 3.
    /// Once play has begun, the one who leaves gets 2 and the other wins with 0.
    /// </summary>
    [Fact]
    public void A_leave_before_the_match_begins_counts_for_neither_and_after_it_is_a_leave_against_a_win()
    {
        var placing = new MatchDriver();
        placing.Event(RefereeEventKind.Seated, 0);
        placing.Event(RefereeEventKind.Seated, 1);
        placing.Event(RefereeEventKind.Left, 1);
        Assert.Equal(["MatchOver(3,1)"], placing.LastTo(0));
        Assert.True(placing.Last.IsOver);

        var playing = new MatchDriver();
        playing.Begin();
        playing.Event(RefereeEventKind.Left, 0);
        Assert.Equal("MatchOver(0,1)", playing.LastTo(1)[0]);
        Assert.Equal("MatchOver(2,1)", playing.LastTo(0)[0]);
    }

    [Fact]
    public void A_player_waiting_alone_who_loses_its_connection_frees_its_seat()
    {
        var match = new MatchDriver();
        match.Event(RefereeEventKind.Seated, 0);

        var step = match.Event(RefereeEventKind.Away, 0);

        // With no opponent to hold the seat for, there is no grace: the step releases seat 0 at
        // once and leaves no deadline to wait for.
        Assert.Equal([0], step.Release);
        Assert.False(match.Decoded.Seats[0].Taken);
        Assert.Null(step.Deadline);
    }

    [Fact]
    public void A_match_the_service_lost_counts_for_neither()
    {
        var match = new MatchDriver();
        match.Begin();

        // The event names no seat, as the loss concerns the whole match, and both players hear the
        // same line.
        match.Event(RefereeEventKind.Lost);

        Assert.Equal("MatchOver(3,4)", match.LastTo(0)[0]);
        Assert.Equal("MatchOver(3,4)", match.LastTo(1)[0]);
    }

    [Fact]
    public void An_absence_recorded_late_counts_from_when_it_began_and_gives_the_mover_back_its_clock()
    {
        var match = new MatchDriver();
        match.Begin();
        match.Advance(Seconds(5));
        var lost = match.Now;
        match.Advance(Seconds(3));
        match.Event(RefereeEventKind.Away, 0);
        // Recorded at the present time, the absence has cost the mover 5 + 3 seconds, which leaves
        // 9500 ms.
        Assert.Equal(17_500 - 8_000, match.Decoded.ClockLeft);

        // A second Away for a seat already away, dated earlier, moves the start of the absence
        // back. The 3 seconds in between return to the clock, making 12500 ms, and the grace is
        // counted from the earlier moment too.
        match.Event(RefereeEventKind.Away, 0, at: lost);

        Assert.Equal(17_500 - 5_000, match.Decoded.ClockLeft);
        Assert.Equal(lost + 20_000, match.Decoded.Seats[0].GraceUntil);
        Assert.Equal(lost + 20_000, match.Last.Deadline);
    }

    [Fact]
    public void A_returning_player_is_told_everything_it_was_told_before_about_both_boards()
    {
        var match = new MatchDriver();
        match.Begin();
        var next = new[] { 0, 0 };
        // Twelve turns of three cells give each seat cells 0 to 17. Eighteen finds cannot reach
        // the 26 needed to win, so the match is still running.
        for (var turn = 0; turn < 12; turn++)
        {
            var mover = match.Decoded.Mover;
            for (var i = 0; i < 3; i++)
                match.Call(mover, MatchCalls.Mark, next[mover]++);
        }
        // A mark still pending in seat 0's thirteenth turn. Cell 45 lies outside the cells already
        // played.
        match.Call(0, MatchCalls.Mark, 45);
        var live = match.Heard[1].Where(Board).ToHashSet();
        match.Event(RefereeEventKind.Away, 1);

        match.Event(RefereeEventKind.Back, 1);

        var replayed = match.LastTo(1).Where(Board).ToHashSet();
        // Compared as sets, because the replay may tell the same facts in another order.
        Assert.Equal(live, replayed);
        // Checked apart, since the Board filter leaves marks out.
        Assert.Contains("OpponentMarked(45,1,2)", match.LastTo(1));

        static bool Board(string line) => line.StartsWith("Revealed(", StringComparison.Ordinal) || line.StartsWith("OpponentRevealed(", StringComparison.Ordinal)
            || line.StartsWith("PieceFound(", StringComparison.Ordinal) || line.StartsWith("OpponentFoundPiece(", StringComparison.Ordinal);
    }
}
