/*
 * Stages the board at the end of the bot's turn and checks how that turn is settled: markers are
 * scored, unused moves become automatic choices, and the turn passes back or the match ends. Each
 * test calls Playing first, adds its markers and move count, then calls EndBotTurn and runs frames
 * until the turn is back. The order matters, because the bot's turn opens in the frame after
 * Playing returns.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Match;

namespace Quorvalen.Game.Tests.Opponent;

public class BotEndTurnTests
{
    /// <summary>
    /// Helps are set to zero before the turn starts, so help markers on the board come only from
    /// the test.
    /// </summary>
    private static BotMatch Playing(int seed)
    {
        var match = BotMatch.Open(seed: seed);
        match.RunUntilPlaying();
        match.Gm.Bot.Arrange(helpsLeft: 0);
        match.StartBotTurn();
        return match;
    }

    // The bot's turn has reached its end with the board as staged: its end-of-turn sequence starts next frame.
    private static void EndBotTurn(BotMatch match)
    {
        var gm = match.Gm;
        Assert.Equal(TurnGame.OpponentTurn, gm.turnGame);
        gm.Arrange(phase: StatusTurnGame.End);
        // The played count is taken from the board as it stands, so markers must be placed before
        // this call. Help markers are not part of the sum.
        gm.Bot.Arrange(endOfTurnPending: true, cellsPlayed: match.PlayerCells.Count(c => c.isChoosed) + match.PlayerCells.Count(c => c.chooseGO is not null));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(14)]
    public void ATurnWithNoPick_PlaysThreeCellsInThreeFrames_TheFirstASureHit_ThenRevealsAndHandsBack(int seed)
    {
        var match = Playing(seed);
        var gm = match.Gm;
        EndBotTurn(match);
        var startedAt = match.Scene.Runtime.Time.Time;
        var order = new List<(int Cell, double At)>();
        // The condition doubles as a recorder: it adds a cell the first time it is seen as chosen,
        // together with the game time, and stops at three.
        match.RunUntil(() =>
        {
            foreach (var cell in match.PlayerCells.Where(c => c.isChoosed && order.All(o => o.Cell != c.id)))
                order.Add((cell.id, match.Scene.Runtime.Time.Time));
            return order.Count == 3;
        }, 2, "three automatic choices");

        Assert.NotEqual(-1, match.PlayerCells[order[0].Cell].idColorBlock);
        // At 60 frames a second this allows 0.5 to about 0.533 s: the half-second wait plus two
        // frames of slack.
        Assert.InRange(order[0].At - startedAt, 0.5, 0.5 + (2 * match.Host.FrameTime));
        Assert.Equal(order[0].At + match.Host.FrameTime, order[1].At, 6);
        Assert.Equal(order[1].At + match.Host.FrameTime, order[2].At, 6);
        Assert.All(order, o => Assert.NotNull(match.PlayerCells[o.Cell].chooseGO));

        match.RunUntilTurnBack();
        Assert.InRange(match.Scene.Runtime.Time.Time - order[2].At, 0.5, 0.5 + (2 * match.Host.FrameTime));
        foreach (var (id, _) in order)
        {
            var cell = match.PlayerCells[id];
            Assert.Null(cell.chooseGO);
            // A colour id of -1 means that no piece covers the cell. Such a cell must get a wrong
            // marker and a fully transparent sprite, while a covered one must be flagged as right.
            var miss = cell.idColorBlock == -1;
            Assert.Equal(miss, cell.wrongGo is not null);
            Assert.Equal(!miss, cell.isChoosedRight);
            if (miss)
                Assert.Equal(new Color4(0, 0, 0, 0), cell.GetComponent<SpriteRenderer>()!.Color);
        }

        Assert.Equal((TurnGame.YourTurn, StatusTurnGame.Start, 3), (gm.turnGame, gm.statusTurnGame, gm.countMoves));

        // The colours are read only after another 0.7 s, when the found piece must be white and an
        // unfound one still dimmed to 0.6.
        match.Host.RunFor(0.7);
        var hit = match.PlayerCells[order[0].Cell].block!;
        Assert.Equal(Color4.White, hit.Renderer!.Color);
        var untouched = match.PlayerCells.First(c => c.idColorBlock != -1 && !c.isChoosed).block!;
        Assert.Equal(0.6f, untouched.Renderer!.Color.R, 3);
    }

    [Fact]
    public void HelpMarkersAreScoredFirst_AndWhenTheyCoverTheMovesNoRandomCellFollows()
    {
        var match = Playing(seed: 4);
        var gm = match.Gm;
        var covered = match.PlayerCells.Where(c => c.idColorBlock != -1).ToList();
        var empty = match.PlayerCells.First(c => c.idColorBlock == -1);
        // Two moves are left and two help markers are placed, so the helps use up the moves and
        // exactly three cells end up chosen.
        gm.Arrange(moves: 2);
        gm.HandleShowOpponentChooseTable(empty.id);
        gm.HandleShowOpponentHelpTable(covered[3].id);
        gm.HandleShowOpponentHelpTable(covered[9].id);
        EndBotTurn(match);

        match.RunUntilTurnBack();

        // Order sorts by id, so the expected list also relies on the first empty cell having a
        // lower id than covered[3] in this seed's layout.
        Assert.Equal([empty.id, covered[3].id, covered[9].id], match.PlayerCells.Where(c => c.isChoosed).Select(c => c.id).Order());
        Assert.True(covered[3].isChoosedRight && covered[9].isChoosedRight);
        Assert.NotNull(empty.wrongGo);
        Assert.All(match.PlayerCells, c => Assert.Null(c.helpGO));
        Assert.Equal(3, gm.countMoves);
    }

    [Fact]
    public void WithEveryCoveredCellFoundOrChosen_NoSureHitIsSought_AndThe26thSquareEndsTheMatchAsALoss()
    {
        var match = Playing(seed: 6);
        var gm = match.Gm;
        var covered = match.PlayerCells.Where(c => c.idColorBlock != -1).ToList();
        foreach (var cell in covered.Take(25))
            match.Played(cell);
        // The last covered square is already marked, so the two moves left can only land on empty
        // cells. That gives the two wrong markers counted at the end.
        gm.Arrange(moves: 2);
        gm.HandleShowOpponentChooseTable(covered[25].id);
        EndBotTurn(match);

        match.RunUntilTurnBack();

        Assert.Equal(StatusGame.EndGame, gm.statusGame);
        Assert.True(gm.isLose);
        // A finished match does not hand the turn over, though the move count is still refilled to
        // 3.
        Assert.Equal(TurnGame.OpponentTurn, gm.turnGame);
        Assert.Equal(3, gm.countMoves);
        Assert.Equal(26, match.PlayerCells.Count(c => c.isChoosedRight));
        Assert.Equal(2, match.PlayerCells.Count(c => c.wrongGo is not null));
    }
}
