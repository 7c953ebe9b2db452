/*
 * Checks what the service does with a seat whose player drops, comes back or leaves, in scripted
 * matches between two test players. The tests share one path: seat two players, bring the match to
 * some point, read a player's token, break or leave the connection, then resume on a new
 * connection and compare the lines heard. The token has to be read from the old player, since the
 * new connection starts without one. Time moves by transport.Advance, so the 20 seconds of grace
 * cost no real waiting.
 */
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.Referee.Wire;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.RefereeContract;

public abstract partial class RefereedMatchContract
{
    /// <summary>
    /// The moments at which the connection is lost. MoverAway and DuringReveal drop player a, who
    /// has the first turn; Placing and OtherAway drop b.
    /// </summary>
    public enum DropPhase
    {
        /// <summary>Both seated, layouts not yet sent.</summary>
        Placing,

        /// <summary>The mover, after one mark of its turn.</summary>
        MoverAway,

        /// <summary>The other player, while the mover plays its turn.</summary>
        OtherAway,

        /// <summary>The mover, right after the mark that ended its turn, while its device would show the reveal.</summary>
        DuringReveal,
    }

    [Theory]
    [InlineData(DropPhase.Placing)]
    [InlineData(DropPhase.MoverAway)]
    [InlineData(DropPhase.OtherAway)]
    [InlineData(DropPhase.DuringReveal)]
    public void A_player_who_drops_resumes_its_seat_with_its_token_gets_its_whole_match_and_plays_it_to_the_end(DropPhase phase)
    {
        // Placing stops after the profiles, so the match is resumed before a layout exists; the
        // other phases go through Begin, which gets both layouts in.
        using var transport = Open();
        var (a, b) = MatchScript.Seat(transport);
        if (phase == DropPhase.Placing)
        {
            a.Send(MatchCalls.Profile, "Alice", 1010, 1, 0, 30);
            b.Send(MatchCalls.Profile, "Bob", 993, 0, 1, 2);
            a.WaitFor("OpponentProfile(Bob,993,0,1)");
        }
        else
        {
            MatchScript.Begin(a, b);
        }
        // From here on the test speaks of dropper and stayer, so that the steps below serve all
        // four phases. In MoverAway, for example, the dropper is a and b is the one told of the
        // absence.
        var (dropper, stayer) = phase is DropPhase.MoverAway or DropPhase.DuringReveal ? (a, b) : (b, a);
        if (phase == DropPhase.MoverAway)
        {
            a.Send(MatchCalls.Mark, 5);
            b.WaitFor("OpponentMarked(5,1,2)");
        }
        var token = dropper.Token!;
        var actor = dropper.Actor;
        if (phase == DropPhase.DuringReveal)
        {
            // Three marks end the turn. Waiting until b sees its turn begin makes sure the drop
            // falls after the turn has changed hands and not in the middle of the marks.
            foreach (var cell in new[] { 0, 1, 2 })
                a.Send(MatchCalls.Mark, cell);
            b.WaitUntil(() => MatchScript.LastTurn(b) == (2, true), "the reveal");
        }

        // Dispose cuts the connection without a Leave, so the service holds the seat and tells the
        // stayer OpponentAway instead of ending the match.
        dropper.Dispose();

        stayer.WaitFor("OpponentAway(20)");
        // Player a plays on against an absent opponent. The cells 0, 1 and 2 turn into the three
        // OpponentRevealed lines that b must find in its replay.
        if (phase == DropPhase.OtherAway)
            MatchScript.PlayTurn(a, [], 0, 1, 2);
        // Ten seconds is half of the 20 second grace, so the seat must still be there; a full 20
        // seconds would end the match.
        transport.Advance(TimeSpan.FromSeconds(10));
        var back = transport.Player(1);
        back.Resume(token);
        // StateEnd closes the replay. Waiting for it first means the state lines checked below
        // have all arrived.
        back.WaitFor("StateEnd()");
        stayer.WaitFor("OpponentBack()");

        var joined = LastJoin(back).Room!;
        // The seat keeps its actor number but gets a fresh token, as the one just used is spent.
        Assert.Equal(actor, joined.YourActor);
        Assert.NotEqual(token, joined.ResumeToken);
        Assert.Equal(2, joined.Players.Length);
        // MatchState has to be the first line heard, ahead of the lines that fill in the rest of
        // the match.
        var state = back.Heard.First();
        Assert.StartsWith("MatchState(", state, StringComparison.Ordinal);
        switch (phase)
        {
            // No layout was sent before the drop, so both players send theirs now, and the first
            // turn then starts as in an unbroken match.
            case DropPhase.Placing:
                Assert.Equal("MatchState(1,1,0,0,-1,-1,0,2)", state);
                Assert.Contains("OpponentProfile(Alice,1010,1,0)", back.Heard);
                a.Send(MatchCalls.Layout, MatchScript.Leaders(MatchScript.LayoutOf(a, 11)));
                back.Send(MatchCalls.Layout, MatchScript.Leaders(MatchScript.LayoutOf(back, 12)));
                back.WaitUntil(() => MatchScript.LastTurn(back).Turn == 1, "the first turn");
                break;
            case DropPhase.MoverAway:
                // Its clock stood while it was away.
                Assert.Equal("MatchState(2,0,0,1,0,17500,2,3)", state);
                Assert.Contains("Marked(5,1,2)", back.Heard);
                break;
            case DropPhase.OtherAway:
                // Turns played during the absence are replayed too, one line for each of the three
                // cells.
                Assert.Equal(3, back.Heard.Count(l => l.StartsWith("OpponentRevealed(", StringComparison.Ordinal)));
                Assert.StartsWith("MatchState(2,1,0,2,0,", state, StringComparison.Ordinal);
                break;
            case DropPhase.DuringReveal:
                // The first 11 characters hold the name and a one-digit cell, as in "Revealed(0,",
                // so this checks the cells and their order and ignores what was found there.
                Assert.Equal(["Revealed(0,", "Revealed(1,", "Revealed(2,"], back.Heard.Where(l => l.StartsWith("Revealed(", StringComparison.Ordinal)).Select(l => l[..11]));
                Assert.StartsWith("MatchState(2,0,0,2,1,", state, StringComparison.Ordinal);
                break;
        }

        // The new connection takes the dropper's place, and a's side stays first whichever of the
        // two dropped.
        MatchScript.PlayToTheEnd(dropper == a ? back : a, dropper == b ? back : b);

        // Single fails if a player heard the result twice or not at all. Sorting lets either side
        // win, as long as one hears 0 and the other 1.
        var results = new[] { back, stayer }.Select(p => p.Heard.Single(l => l.StartsWith("MatchOver(", StringComparison.Ordinal))).Order();
        Assert.Equal(["MatchOver(0,0)", "MatchOver(1,0)"], results);
    }

    [Fact]
    public void Past_the_grace_the_absent_player_has_left_and_learns_it_when_it_comes_back()
    {
        using var transport = Open();
        var (a, b) = MatchScript.Seat(transport);
        MatchScript.Begin(a, b);
        var token = b.Token!;
        b.Dispose();
        a.WaitFor("OpponentAway(20)");

        // Exactly the 20 seconds announced in OpponentAway are enough; the limit itself counts as
        // past.
        transport.Advance(TimeSpan.FromSeconds(20));

        a.WaitFor("MatchOver(0,2)");
        var late = transport.Player(1);
        late.Resume(token);
        // The latecomer gets the result and the MatchOver error but no JoinedRoom, so it learns
        // how the match ended without getting its seat back.
        late.WaitFor("MatchOver(2,2)");
        Assert.Equal([ErrorCodes.MatchOver], late.Errors);
        Assert.False(late.Got(ServerMessageKind.JoinedRoom));
        a.WaitUntil(() => a.Got(ServerMessageKind.PlayerLeft), "the seat freed");
    }

    [Fact]
    public void A_token_takes_its_seat_back_once_and_no_other_token_does()
    {
        using var transport = Open();
        var (a, b) = MatchScript.Seat(transport);
        MatchScript.Begin(a, b);
        var token = b.Token!;
        b.Dispose();
        a.WaitFor("OpponentAway(20)");

        // A token of the right length that fits no seat is answered with MatchGone, while text
        // that has no token form is refused as InvalidControl.
        var guess = transport.Player(1);
        guess.Resume(new string('0', 32));
        guess.WaitUntil(() => guess.Errors.Contains(ErrorCodes.MatchGone), "the refusal");
        var junk = transport.Player(1);
        junk.Resume("not a token");
        junk.WaitUntil(() => junk.Errors.Contains(ErrorCodes.InvalidControl), "the refusal");

        var back = transport.Player(1);
        back.Resume(token);
        back.WaitFor("StateEnd()");
        // The first resume used the token up, so a second try with it gets the same answer as an
        // unknown one.
        var again = transport.Player(1);
        again.Resume(token);
        again.WaitUntil(() => again.Errors.Contains(ErrorCodes.MatchGone), "the refusal");
        Assert.False(guess.Got(ServerMessageKind.JoinedRoom));
        Assert.False(again.Got(ServerMessageKind.JoinedRoom));
    }

    [Fact]
    public void A_seat_taken_back_while_its_old_connection_still_looks_open_closes_the_old_one()
    {
        using var transport = Open();
        var (a, b) = MatchScript.Seat(transport);
        MatchScript.Begin(a, b);

        // Here b is not disposed, so for a moment two connections claim one seat and the newer one
        // must win.
        var back = transport.Player(1);
        back.Resume(b.Token!);

        back.WaitFor("StateEnd()");
        b.WaitUntil(() => b.Got(ServerMessageKind.Closing, ErrorCodes.ResumedElsewhere), "the old connection closed");
        // A mark made after the takeover shows where the seat's messages now go: to the new
        // connection and not to the old one.
        a.Send(MatchCalls.Mark, 8);
        back.WaitFor("OpponentMarked(8,1,2)");
        Assert.DoesNotContain("OpponentMarked(8,1,2)", b.Heard);
        // The seat was never empty, so a must not be told that its opponent went away.
        Assert.DoesNotContain(a.Heard, l => l.StartsWith("OpponentAway(", StringComparison.Ordinal));
    }

    [Fact]
    public void A_player_who_leaves_a_begun_match_has_left_and_the_other_wins()
    {
        using var transport = Open();
        var (a, b) = MatchScript.Seat(transport);
        MatchScript.Begin(a, b);

        // Leave ends the match at once with no clock advance, unlike a lost connection. The second
        // number of MatchOver is 1 here and 2 after an expired grace.
        a.Leave();

        b.WaitFor("MatchOver(0,1)");
        a.WaitFor("MatchOver(2,1)");
        a.WaitUntil(() => a.Got(ServerMessageKind.LeftRoom), "left");
        // The token of a player who left does not lead back to the seat; it is answered with the
        // MatchOver error.
        var back = transport.Player(0);
        back.Resume(a.Token!);
        back.WaitUntil(() => back.Errors.Contains(ErrorCodes.MatchOver), "the verdict");
    }
}
