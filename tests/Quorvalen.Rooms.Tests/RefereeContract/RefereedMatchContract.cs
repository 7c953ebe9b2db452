/*
 * Plays scripted matches over whatever transport Open returns and compares the lines each player
 * heard with what the rules let it know. Most checks rest on order: a test waits for a later
 * message on the same connection and then asserts that nothing unwanted came before it.
 * AssertTellsNothingHidden holds the secrecy rule and works on the lines heard before the match
 * ended, because the layouts are disclosed after that.
 */
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.Referee.Wire;
using Quorvalen.Rooms.Tests.Support;
using Quorvalen.Rules.Layouts;

namespace Quorvalen.Rooms.Tests.RefereeContract;

/// <summary>
/// What a refereed match promises its devices, written once and run on every transport by the derived classes:
/// the service runs the match, keeps each layout hidden, refuses what the rules do not allow, and holds the seat
/// of a player whose connection is lost.
/// </summary>
public abstract partial class RefereedMatchContract
{
    /// <summary>
    /// Gives a fresh transport for one test. The test owns it and disposes it, so no rooms or clock
    /// are shared between tests.
    /// </summary>
    protected abstract RefereeTestTransport Open();

    [Fact]
    public void A_whole_match_is_played_through_the_service_and_nothing_hidden_reaches_a_device_before_the_end()
    {
        using var transport = Open();
        var (a, b) = MatchScript.Seat(transport);
        var (layoutA, layoutB) = MatchScript.Begin(a, b);

        MatchScript.PlayToTheEnd(a, b);

        // Which side wins is left open: the sorted results must be one 0 and one 1, and Single
        // fails on a missing or repeated MatchOver.
        var results = new[] { a, b }.Select(p => p.Heard.Single(l => l.StartsWith("MatchOver(", StringComparison.Ordinal))).ToList();
        Assert.Equal(["MatchOver(0,0)", "MatchOver(1,0)"], results.Order());
        // The same checks run from both seats, each time against the layout of the other player.
        foreach (var (me, them, theirs) in new[] { (a, b, layoutB), (b, a, layoutA) })
        {
            var end = me.Heard.FindIndex(l => l.StartsWith("MatchOver(", StringComparison.Ordinal));
            // The opponent's layout is expected two lines after MatchOver, with one other line
            // between them. A new message sent at the end of a match would shift this index.
            Assert.Equal($"OpponentLayout({string.Join(",", MatchScript.Leaders(theirs))})", me.Heard[end + 2]);
            // The slice stops just before MatchOver, since the OpponentLayout line after it would
            // rightly break the secrecy check.
            AssertTellsNothingHidden(me.Heard[..end], theirs);
            Assert.Empty(me.Relayed);
            Assert.Empty(me.Errors);
        }
    }

    /// <summary>
    /// The first five names are no calls of the service at all. The next three are real calls made
    /// while the first player has the turn, and the last sends a layout after Begin has already
    /// sent one.
    /// </summary>
    [Theory]
    [InlineData("SetEndGame", new object[0], "UnknownCall")]
    [InlineData("SetIsLoseForOpponent", new object[0], "UnknownCall")]
    [InlineData("HandleCountMoves", new object[] { -1 }, "UnknownCall")]
    [InlineData("SetTimePerTurn", new object[] { 0f }, "UnknownCall")]
    [InlineData("HandleEndTurnForParentTablePlayer", new object[0], "UnknownCall")]
    [InlineData(MatchCalls.EndTurn, new object[0], "NotYourTurn")]
    [InlineData(MatchCalls.Mark, new object[] { 7 }, "NotYourTurn")]
    [InlineData(MatchCalls.Help, new object[0], "NotYourTurn")]
    [InlineData(MatchCalls.Layout, new object[] { 0, 2, 4, 14, 28, 32 }, "LayoutAlreadySet")]
    public void A_modified_client_that_tries_a_cheat_is_refused_and_the_other_hears_nothing_of_it(string name, object[] args, string code)
    {
        using var transport = Open();
        var (honest, cheat) = MatchScript.Seat(transport);
        MatchScript.Begin(honest, cheat);
        // Remembers how much the honest player has heard, so that the slice below holds just what
        // came after the cheating began.
        var heard = honest.Heard.Count;

        cheat.Send(name, args);
        cheat.WaitUntil(() => cheat.Errors.Contains(code), code);
        // Old views too: the service relays nothing in a refereed room.
        cheat.Send(1, name, args);
        // The old form of the call is refused as UnknownCall whatever its name. Where the first
        // refusal had that code too, two must be counted, or the wait would end on the first one.
        cheat.WaitUntil(() => cheat.Errors.Count(e => e == MatchCodes.UnknownCall) >= (code == MatchCodes.UnknownCall ? 2 : 1), "the old view's refusal");

        // What the honest player hears next is its own move, and nothing came before it.
        honest.Send(MatchCalls.Mark, 3);
        honest.WaitFor("Marked(3,1,2)");
        Assert.Equal(["Marked(3,1,2)"], honest.Heard[heard..]);
        Assert.Empty(honest.Relayed);
        cheat.WaitFor("OpponentMarked(3,1,2)");
    }

    [Fact]
    public void A_flood_of_markers_is_cut_at_the_cap_and_the_other_sees_no_more_than_that()
    {
        using var transport = Open();
        var (flooder, other) = MatchScript.Seat(transport);
        MatchScript.Begin(flooder, other);

        // Of 100 marks on one cell 24 are accepted and the other 76 are each answered with
        // MarkLimit.
        for (var i = 0; i < 100; i++)
            flooder.Send(MatchCalls.Mark, 9);
        flooder.WaitUntil(() => flooder.Errors.Count(e => e == MatchCodes.MarkLimit) == 76, "76 refusals");

        other.WaitUntil(() => other.Heard.Count(l => l.StartsWith("OpponentMarked(9,", StringComparison.Ordinal)) == 24, "24 marks");
        flooder.Send(MatchCalls.EndTurn);
        // The turn message comes after the marks on the same connection, so counting again once it
        // has arrived would reveal a 25th mark that was merely late.
        other.WaitUntil(() => MatchScript.LastTurn(other) == (2, true), "its turn");
        Assert.Equal(24, other.Heard.Count(l => l.StartsWith("OpponentMarked(9,", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_device_does_not_get_the_opponents_layout_however_it_asks_and_its_own_claims_are_checked()
    {
        using var transport = Open();
        var (a, b) = MatchScript.Seat(transport);
        // A refused profile does not use up the player's chance: the valid one sent next is
        // accepted and reaches the opponent.
        b.Send(MatchCalls.Profile, "Mallory\u0007", 99_999_999, 0, 0, 3);
        b.WaitUntil(() => b.Errors.Contains(MatchCodes.ProfileInvalid), "the refusal");
        b.Send(MatchCalls.Profile, "Mallory", 1000, 0, 0, 3);
        a.WaitFor("OpponentProfile(Mallory,1000,0,0)");
        var (layoutA, _) = MatchScript.Begin(a, b);

        MatchScript.PlayTurn(a, b, 0, 1, 2);

        AssertTellsNothingHidden(b.Heard, layoutA);
        // The opponent must have heard the accepted name alone, and no line with the refused one.
        Assert.DoesNotContain(a.Heard, l => l.StartsWith("OpponentProfile(Mallory\u0007", StringComparison.Ordinal));
    }

    /// <summary>Before the end, a device hears of the opponent's squares only the cells revealed to it and the
    /// help markers it was given.</summary>
    protected static void AssertTellsNothingHidden(IEnumerable<string> heard, Layout theirs)
    {
        // Copied to a list because the lines are walked several times below.
        var lines = heard.ToList();
        Assert.DoesNotContain(lines, l => l.StartsWith("OpponentLayout(", StringComparison.Ordinal));
        // Collects the cells this device was openly told about. The number runs from the bracket
        // to the first comma or closing bracket, so "Revealed(5,1,2)" gives 5 and "Helped(7)"
        // gives 7.
        var told = lines.Where(l => l.StartsWith("Revealed(", StringComparison.Ordinal) || l.StartsWith("Helped(", StringComparison.Ordinal) || l.StartsWith("AutoMarked(", StringComparison.Ordinal))
            .Select(l => int.Parse(l[(l.IndexOf('(', StringComparison.Ordinal) + 1)..l.IndexOfAny([',', ')'])], System.Globalization.CultureInfo.InvariantCulture))
            .ToHashSet();
        foreach (var line in lines.Where(l => l.StartsWith("PieceFound(", StringComparison.Ordinal)))
        {
            // The first number is skipped and the rest are cells. "PieceFound(1,4,5)" passes only
            // if 4 and 5 were both told before or after it in the same lines.
            var cells = line["PieceFound(".Length..^1].Split(',').Skip(1).Select(n => int.Parse(n, System.Globalization.CultureInfo.InvariantCulture));
            Assert.All(cells, c => Assert.Contains(c, told));
        }
        foreach (var line in lines.Where(l => l.StartsWith("Revealed(", StringComparison.Ordinal)))
        {
            var parts = line["Revealed(".Length..^1].Split(',');
            var cell = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            // A revealed cell must also be reported truthfully: "1" where the layout has a colour
            // of zero or more, "0" where it has none.
            Assert.Equal(theirs.ColourAt(cell) >= 0 ? "1" : "0", parts[1]);
        }
    }

    /// <summary>
    /// Takes the latest join and throws if there was none, so call it after the player is known to
    /// be seated.
    /// </summary>
    protected static ServerMessage LastJoin(MatchPlayer player) => player.Peer.Received.Last(m => m.Kind == ServerMessageKind.JoinedRoom);
}
