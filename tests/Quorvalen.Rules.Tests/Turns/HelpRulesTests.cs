/*
 * Covers helps, which mark a hidden square for the player without revealing it. The tests go from
 * the number of helps a match allows, through the cells a help may land on and the reasons it is
 * refused, to the way markers end a turn and are played. Giving a help returns an outcome with its
 * own turn, so the caller has to carry that turn on and keep count of the helps left itself.
 */
using Quorvalen.Rules.Board;
using Quorvalen.Rules.Turns;
using Quorvalen.Rules.Tests.Support;
using static Quorvalen.Rules.Tests.Support.Fixtures;

namespace Quorvalen.Rules.Tests.Turns;

public class HelpRulesTests
{
    /// <summary>
    /// A board on which only the first covered squares are played, so the number played equals the
    /// number found.
    /// </summary>
    private static BoardUnderAttack WithFound(int squares) => new(Packed, CellSet.Of(Packed.Covered.ToArray().Take(squares)));

    [Theory]
    [InlineData(30, 3)]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    public void AMatchAllowsThreeHelps_OrWhatTheStoredPoolHolds(int pool, int allowed) =>
        Assert.Equal(allowed, HelpBudget.ForMatch(pool));

    [Theory]
    [InlineData(30, 29)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void AHelpTakesOneFromThePool_WhichNeverGoesBelowZero(int pool, int after) =>
        Assert.Equal(after, HelpBudget.PoolAfterHelp(pool));

    [Fact]
    public void AHelpPointsOutAHiddenSquare_NeitherFoundNorChosenNorHelped()
    {
        var board = new BoardUnderAttack(Packed, CellSet.Of(0, 1, 2, 6)); // piece 0 found, 2 a hit, 6 a miss
        var turn = TurnChoices.Start();
        (turn, _) = turn.Press(board, 3);
        var targets = HelpRules.Targets(board, turn);
        // Cell 6 needs no exclusion because no piece covers it.
        Assert.Equal(Packed.Covered.Except(CellSet.Of(0, 1, 2, 3)), targets);

        // Drawn cell ids run on past empty, found and chosen cells until one qualifies.
        var outcome = HelpRules.Give(board, turn, 3, new ScriptedRandom(6, 0, 3, 13, 10));
        Assert.True(outcome.Granted);
        Assert.Equal(10, outcome.Cell);
        Assert.Equal(CellSet.Of(10), outcome.Turn.HelpMarked);
        Assert.Equal(CellSet.Of(10), outcome.Turn.HelpedThisTurn);
        Assert.Equal(turn.MovesLeft, outcome.Turn.MovesLeft); // the move is taken when the marker is played
        Assert.False(HelpRules.Targets(board, outcome.Turn).Contains(10));
    }

    /// <summary>
    /// A help is refused once markers equal the moves left: two choices leave one move, which one
    /// marker covers. It is also refused when found squares, markers and cells helped this turn add
    /// up to 26.
    /// </summary>
    public static TheoryData<int, int, int, int, HelpRefusal> Refusals => new()
    {
        // found squares, chosen cells, help markers already placed this turn, helps left in the match
        { 0, 0, 0, 3, HelpRefusal.None },
        { 0, 0, 0, 0, HelpRefusal.NoHelpLeft },
        { 0, 2, 0, 1, HelpRefusal.None },
        { 0, 2, 1, 3, HelpRefusal.MovesCovered },
        { 0, 0, 3, 3, HelpRefusal.MovesCovered },
        { 0, 3, 0, 3, HelpRefusal.MovesCovered },
        { 24, 0, 0, 3, HelpRefusal.None },
        { 24, 0, 1, 3, HelpRefusal.NoHiddenSquare }, // the helped cell counts twice: 24 + 1 + 1
        { 25, 0, 0, 3, HelpRefusal.None },
        { 26, 0, 0, 3, HelpRefusal.NoHiddenSquare },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AHelpIsRefused_WithoutHelpsLeft_WhenMarkersCoverTheMoves_OrWhenNoSquareIsLeftUnaccountedFor(int found, int chosenEmpty, int helped, int helpsLeft, HelpRefusal refusal)
    {
        var board = WithFound(found);
        var turn = TurnChoices.Start();
        // The choices are empty cells, so they use up moves without taking away a hidden square.
        foreach (var cell in Packed.Covered.Complement.ToArray().Take(chosenEmpty))
            (turn, _) = turn.Press(board, cell);
        var random = new SeededRandom(3);
        // The setup passes a count of 3 each time, so the helps left under test affect only the
        // final call.
        for (var i = 0; i < helped; i++)
            turn = HelpRules.Give(board, turn, 3, random).Turn;

        var outcome = HelpRules.Give(board, turn, helpsLeft, random);
        Assert.Equal(refusal, outcome.Refusal);
        Assert.Equal(refusal == HelpRefusal.None, outcome.Granted);
        // A refusal hands back the very same turn object, not an equal copy.
        if (!outcome.Granted)
            Assert.Same(turn, outcome.Turn);
    }

    [Fact]
    public void ThreeHelpsInATurnWithNoChoice_EndTheTurn_AndAreAllPlayedAsHits()
    {
        var board = BoardUnderAttack.Start(Packed);
        var turn = TurnChoices.Start();
        var random = new SeededRandom(4);
        for (var i = 0; i < 3; i++)
        {
            Assert.False(turn.IsOver(board));
            turn = HelpRules.Give(board, turn, 3 - i, random).Turn;
        }

        Assert.True(turn.IsOver(board));
        // The script is empty, so any draw would fail the test: three markers already fill the
        // three moves.
        var cells = TurnCompletion.CellsToReveal(board, turn, new ScriptedRandom());
        Assert.Equal(turn.HelpMarked, cells);
        Assert.All(board.ApplyTurn(cells).Cells, c => Assert.True(c.Hit));
    }
}
