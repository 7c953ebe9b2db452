/*
 * Checks the rules of a turn: the move budget, choosing and withdrawing cells, the automatic
 * choices after a time-out, the hand-over, and what happens when pieces or the whole layout are
 * found. Many tests run a PlayingPair, two linked matches, and compare the mover's side with the
 * other; the rest call GameManager directly in a single scene. Board situations are set up by
 * writing isChoosed and isChoosedRight on the mover's EnemyCells. One id names the same square in
 * the mover's EnemyCells and in the other side's PlayerCells.
 */
using Quorvalen.Game.Board;
using Quorvalen.Game.Match;

namespace Quorvalen.Game.Tests.Match;

public class TurnRulesTests
{
    [Fact]
    public void ATurnOfThreeChoices_RunsTheBudget3To0ToMinus3To3_OnBothDevices()
    {
        using var pair = new PlayingPair();
        pair.RunUntilMoverChooses();
        var seen = new[] { new List<int>(), new List<int>() };
        // Adds a value only when it differs from the last one, so each list is the sequence of
        // budgets however many frames each of them lasted.
        void Record()
        {
            foreach (var (list, gm) in new[] { (seen[0], pair.Mover.Gm), (seen[1], pair.Other.Gm) })
            {
                if (list.Count == 0 || list[^1] != gm.countMoves)
                    list.Add(gm.countMoves);
            }
        }

        Record();
        foreach (var id in FreeCells(pair.Mover.Gm).Take(3))
        {
            pair.Tap(id);
            Record();
        }

        // Record is passed into the wait because the budget drops below zero only for a while
        // during the hand-over; looking afterwards would find just the new 3.
        pair.RunUntil(() => pair.Mover.Gm.turnGame == TurnGame.OpponentTurn && pair.Other.Gm.countMoves == 3 && pair.Mover.Gm.countMoves == 3, 5, "the hand-over", Record);

        foreach (var values in seen)
        {
            // The three choices must show up one by one. After them only the lowest and the last
            // value are checked: down to -3, then back to 3 for the next turn.
            Assert.Equal([3, 2, 1, 0], values.Take(4));
            Assert.Equal(-3, values.Min());
            Assert.Equal(3, values[^1]);
        }

        Assert.Equal(TurnGame.YourTurn, pair.Other.Gm.turnGame);
    }

    [Fact]
    public void ChoosingAndWithdrawingTheSameCell_LeavesTheBudgetAsItWas_AndTheMarkerComesAndGoesOnTheOtherBoard()
    {
        using var pair = new PlayingPair();
        pair.RunUntilMoverChooses();
        var id = FreeCells(pair.Mover.Gm).First();
        var mirrored = pair.Other.Gm.PlayerCells[id];

        pair.Tap(id);
        // The extra step gives the other match a frame to show the change before it is checked.
        pair.Step();
        Assert.NotNull(pair.Mover.Gm.EnemyCells[id].chooseGO);
        Assert.NotNull(mirrored.chooseGO);
        Assert.Equal((2, 1), (pair.Mover.Gm.countMoves, pair.Mover.Gm.countTableChoosed));

        pair.Tap(id);
        pair.Step();
        Assert.Null(pair.Mover.Gm.EnemyCells[id].chooseGO);
        Assert.Null(mirrored.chooseGO);
        Assert.Equal((3, 0), (pair.Mover.Gm.countMoves, pair.Mover.Gm.countTableChoosed));
        Assert.Equal(3, pair.Other.Gm.countMoves);
    }

    [Fact]
    public void PressesDuringTheBanner_OnTheOwnBoard_OrOnAPlayedCell_CountForNothing()
    {
        using var pair = new PlayingPair();
        var gm = pair.Mover.Gm;
        pair.RunUntil(() => gm.statusTurnGame == StatusTurnGame.Start && !gm.onceTime1, 2, "the banner moving in");
        pair.Tap(0);
        Assert.Equal(3, gm.countMoves);
        Assert.Null(gm.EnemyCells[0].chooseGO);

        pair.RunUntilMoverChooses();
        // Marked by hand as if played in an earlier turn; the tap must neither place a marker nor
        // cost a move.
        gm.EnemyCells[5].isChoosed = true;
        pair.Tap(5);
        pair.Mover.Host.Press(gm.PlayerCells[6].GameObject);
        pair.Step();
        Assert.Equal(3, gm.countMoves);
        Assert.Null(gm.EnemyCells[5].chooseGO);
        Assert.Null(gm.PlayerCells[6].chooseGO);
    }

    [Fact]
    public void The49thChosenCell_EndsTheTurnAtOnce_AndNoAutomaticChoiceFollows()
    {
        using var pair = new PlayingPair();
        var gm = pair.Mover.Gm;
        // The list fixes the two ids now. FreeCells runs anew on each use, and its result would
        // change as the loop below marks cells.
        var free = FreeCells(gm).ToList();
        foreach (var cell in gm.EnemyCells.Where(c => c.id != free[0] && c.id != free[1]))
            cell.isChoosed = true;
        pair.RunUntilMoverChooses();
        // The counter includes the cells marked by hand: 49 - 2 = 47.
        Assert.Equal(47, gm.countTableChoosed);

        pair.Tap(free[0]);
        Assert.Equal(StatusTurnGame.Choosing, gm.statusTurnGame);
        pair.Tap(free[1]);
        // The full board ends the turn although one move is left, 3 - 2 = 1. No free cell remains
        // that an automatic choice could take.
        Assert.Equal(StatusTurnGame.End, gm.statusTurnGame);
        Assert.Equal(1, gm.countMoves);

        pair.RunUntil(() => gm.turnGame == TurnGame.OpponentTurn, 5, "the hand-over");
        Assert.All(gm.EnemyCells, c => Assert.True(c.isChoosed));
    }

    [Fact]
    public void ATurnThatTimesOutWithNothingChosen_PlaysThreeRandomFreeCells_OnePerFrame()
    {
        using var pair = new PlayingPair();
        var gm = pair.Mover.Gm;
        pair.RunUntilMoverChooses();
        pair.RunUntil(() => gm.statusTurnGame == StatusTurnGame.End, 16, "the time-out");
        pair.Step();
        Assert.Equal("15", gm.timePerTurnText!.Text);

        var counts = new List<int>();
        pair.RunUntil(() => gm.turnGame == TurnGame.OpponentTurn, 5, "the hand-over", () =>
        {
            var n = gm.EnemyCells.Count(c => c.isChoosed);
            if (counts.Count == 0 || counts[^1] != n)
                counts.Add(n);
        });

        // The callback keeps each new count, so a step that played two cells at once would leave a
        // gap in this sequence.
        Assert.Equal([0, 1, 2, 3], counts);
        Assert.Equal(3, gm.EnemyCells.Count(c => c.rightGO is not null || c.wrongGo is not null));
        pair.Step(45);
        // A played cell counts if it has a wrong marker or if its block's red is above 0.99.
        // Without a block the comparison is made with null and is false.
        Assert.Equal(3, pair.Other.Gm.PlayerCells.Count(c => c.wrongGo is not null || c.block?.spriteRenderer?.Color.R > 0.99f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void PiecesCompletedInATurn_AreShownWholeOnce_AndTheirSupportCopiesHidden(int pieces)
    {
        using var pair = new PlayingPair();
        var gm = pair.Mover.Gm;
        var colours = Enumerable.Range(0, pieces).Select(k => gm.Pieces.listIDColorBlockEnemy[k]).ToList();
        var lastSquares = new List<int>();
        foreach (var colour in colours)
        {
            var squares = gm.EnemyCells.Where(c => c.idColorBlock == colour).ToList();
            // Marks all squares but the last as found, so one tap completes the piece and two
            // pieces fit into a single turn.
            foreach (var cell in squares.SkipLast(1))
                (cell.isChoosed, cell.isChoosedRight) = (true, true);
            lastSquares.Add(squares[^1].id);
        }

        pair.RunUntilMoverChooses();
        foreach (var id in lastSquares)
            pair.Tap(id);
        // One or two taps leave moves over, so the turn goes on until its 15 seconds run out; the
        // wait has to be longer than that.
        pair.RunUntil(() => gm.turnGame == TurnGame.OpponentTurn, 20, "the hand-over");
        pair.Games.First.Host.RunFor(1.3);
        pair.Games.Second.Host.RunFor(1.3);

        // All six colours are checked, so a piece that was not completed must stay closed and keep
        // its support copy visible.
        foreach (var colour in Enumerable.Range(0, 6))
        {
            var whole = colours.Contains(colour);
            Assert.Equal(whole, gm.Pieces.IsOpenFullBlockOfColour(colour));
            var copy = gm.playerParentTable!.listBlockSupport.Single(c => c.GetChild(0).GetComponent<Block>()!.idColorBlock == colour);
            Assert.Equal(!whole, copy.ActiveSelf);
        }

        // On the squares that completed a piece, the fully opaque block takes the place of the
        // right marker.
        foreach (var cell in gm.EnemyCells.Where(c => lastSquares.Contains(c.id)))
        {
            Assert.Null(cell.rightGO);
            Assert.Equal(1f, cell.block!.spriteRenderer!.Color.A);
        }
    }

    [Fact]
    public void The26thSquare_EndsTheMatchOnBothDevicesInTheSameHandOver_AndTheWinnersTurnStays()
    {
        using var pair = new PlayingPair();
        var gm = pair.Mover.Gm;
        // An idColorBlock of -1 means that no piece covers the cell. That leaves 26 squares; 25
        // are marked as found, and the single tap below finds the last.
        var covered = gm.EnemyCells.Where(c => c.idColorBlock != -1).ToList();
        foreach (var cell in covered.Skip(1))
            (cell.isChoosed, cell.isChoosedRight) = (true, true);
        pair.RunUntilMoverChooses();

        pair.Tap(covered[0].id);
        pair.RunUntil(() => gm.statusGame == StatusGame.EndGame && pair.Other.Gm.statusGame == StatusGame.EndGame, 20, "the end on both");

        Assert.Equal(TurnGame.YourTurn, gm.turnGame);
        Assert.Equal(26, gm.FoundByMe());
        // The result is set later than the EndGame status, so it needs a wait of its own.
        pair.RunUntil(() => gm.Result is not null && pair.Other.Gm.Result is not null, 3, "both panels");
        Assert.Equal(("win", "lose"), (gm.Result, pair.Other.Gm.Result));
        Assert.True(pair.Other.Gm.isLose);
    }

    [Fact]
    public void TheTurnNumber_CountsBothPlayersTurns_AndTheCountdownShows15To1()
    {
        using var pair = new PlayingPair();
        Assert.Equal("TURN 0", pair.Other.Gm.numberTurnGameText!.Text);
        pair.RunUntilMoverChooses();
        pair.Step();
        Assert.Equal("TURN 1", pair.Other.Gm.numberTurnGameText!.Text);
        Assert.Equal("15", pair.Other.Gm.timePerTurnText!.Text);
        // timePerTurn counts up while the text counts down: at 14.5 of 15 seconds half a second is
        // left, and the text shows 1 rather than 0.
        pair.RunUntil(() => pair.Mover.Gm.Clock.timePerTurn >= 14.5f, 15, "the last second");
        pair.Step();
        Assert.Equal("1", pair.Other.Gm.timePerTurnText!.Text);
        pair.RunUntil(() => pair.Other.Gm.statusTurnGame == StatusTurnGame.Choosing, 20, "the other's turn");
        Assert.Equal("TURN 2", pair.Mover.Gm.numberTurnGameText!.Text);
    }

    /// <summary>
    /// Only the first row has both the own turn and the Choosing phase. The other two each change
    /// one of these, and the call must then leave the phase alone.
    /// </summary>
    [Theory]
    [InlineData(TurnGame.YourTurn, StatusTurnGame.Choosing, StatusTurnGame.End)]
    [InlineData(TurnGame.OpponentTurn, StatusTurnGame.Choosing, StatusTurnGame.Choosing)]
    [InlineData(TurnGame.YourTurn, StatusTurnGame.Start, StatusTurnGame.Start)]
    public void EndTurn_ActsOnlyInThisDevicesOwnChoosingPhase(TurnGame turn, StatusTurnGame before, StatusTurnGame after)
    {
        var match = MatchScene.Open();
        match.Host.Step();
        match.Gm.Arrange(turn: turn, phase: before);
        match.Gm.SetEndTurnDuringYourTurn();
        Assert.Equal(after, match.Gm.statusTurnGame);
    }

    [Fact]
    public void AHelpMarkerFromTheOpponent_ShowsOnce_AndBecomesAChooseMarkerWhenChosen()
    {
        var match = MatchScene.Open();
        match.Host.Step();
        var gm = match.Gm;
        var cell = gm.PlayerCells[12];
        gm.HandleShowOpponentHelpTable(12);
        var marker = cell.helpGO;
        // A repeated help message must keep the first marker object and not put a second one on
        // the cell.
        gm.HandleShowOpponentHelpTable(12);
        Assert.Same(marker, cell.helpGO);
        // Choosing removes the help marker and sets a choose marker. The same message again takes
        // that one away, so each call switches the choice on or off.
        gm.HandleShowOpponentChooseTable(12);
        Assert.Null(cell.helpGO);
        Assert.NotNull(cell.chooseGO);
        gm.HandleShowOpponentChooseTable(12);
        Assert.Null(cell.chooseGO);
    }

    /// <summary>
    /// Ids of the opponent's cells that are neither played nor chosen. The query is lazy and sees
    /// the cells as they are each time it is run, so copy the result to a list when the ids must
    /// stay fixed.
    /// </summary>
    private static IEnumerable<int> FreeCells(GameManager gm) =>
        gm.EnemyCells.Where(c => !c.isChoosed && c.chooseGO is null).Select(c => c.id);
}
