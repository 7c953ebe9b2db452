using System.Numerics;
using Quorvalen.Game.Board;
using Quorvalen.Game.Match;
using Quorvalen.Game.Scenes;
using Quorvalen.Game.Tests.Opponent;

namespace Quorvalen.Game.Tests.Match;

public sealed class ResizeTests
{
    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.001f, $"{what}: {actual} is not on {expected}");

    // Every square of both players' pieces, shown or hidden, still lies on its own cell, the support board's copies on
    // the pieces, and the markers on their cells.
    private static void EverythingOnItsCell(BotMatch match)
    {
        var gm = match.Gm;
        for (var k = 0; k < BoardModel.PieceCount; k++)
        {
            foreach (var square in ParentTable.SquaresOf(gm.playerParentTable!.PieceAt(k)))
                Near(match.PlayerCells[square.idTable].Position, square.Position, $"own square of piece {k}");
        }

        foreach (var cell in match.EnemyCells.Where(c => c.idColorBlock != -1))
            Near(cell.Position, cell.block!.Position, $"opponent's square on cell {cell.id}");
        foreach (var copy in gm.playerParentTable!.listBlockSupport)
        {
            foreach (var square in ParentTable.SquaresOf(copy))
                Assert.Contains(match.PlayerCells, c => c.idColorBlock == square.idColorBlock && Vector3.Distance(c.Position, square.Position) < 0.001f);
        }

        foreach (var cell in match.PlayerCells.Concat(match.EnemyCells))
        {
            foreach (var marker in new[] { cell.chooseGO, cell.helpGO, cell.rightGO, cell.wrongGo })
            {
                if (marker is not null)
                    Near(cell.Position, marker.Position, $"marker on cell {cell.id}");
            }
        }
    }

    private static bool Stacked(GameManager gm) =>
        MathF.Abs(gm.tablePlayerTransform!.Position.X - gm.tableEnemyTransform!.Position.X) < 0.001f
        && gm.tablePlayerTransform.Position.Y - gm.tableEnemyTransform.Position.Y > BoardLayout.PanelSize;

    // A running match turned to portrait stacks its boards and takes everything on them along; it plays on there, and
    // turned back it stands side by side again.
    [Fact]
    public void AMatchResizedToPortraitWhileItRuns_StacksItsBoards_WithEverythingOnThem()
    {
        var match = BotMatch.Open(seed: 47);
        var rt = match.Scene.Runtime;
        var gm = match.Gm;
        match.RunUntilPlaying();
        match.StartBotTurn();
        match.RunBotPicks();
        match.RunUntilTurnBack();
        match.RunUntil(() => gm.CanChooseNow, 5, "the player's choosing");
        Assert.False(Stacked(gm));
        Assert.Contains(match.PlayerCells, c => c.rightGO is not null || c.wrongGo is not null);

        rt.SetScreenSize(720, 1280);
        match.Host.Step(2);
        Assert.True(Stacked(gm), "stacked in portrait");
        EverythingOnItsCell(match);

        // Play goes on where the boards now are: a tap on a cell picks it.
        var free = match.EnemyCells.First(c => !c.isChoosed && c.chooseGO is null);
        match.Host.Press(free.GameObject);
        match.Host.Step();
        Assert.NotNull(free.chooseGO);
        match.RunUntil(() => gm.turnGame == TurnGame.OpponentTurn, 20, "the hand-over");
        match.RunUntil(() => gm.turnGame == TurnGame.YourTurn || gm.statusGame == StatusGame.EndGame, 30, "the bot's turn");
        EverythingOnItsCell(match);

        rt.SetScreenSize(1280, 720);
        match.Host.Step(2);
        Assert.False(Stacked(gm));
        Assert.True(gm.tablePlayerTransform!.Position.X < gm.tableEnemyTransform!.Position.X);
        EverythingOnItsCell(match);
    }

    // Turned while the pieces are being placed and the opponent's layout comes in: the layouts end on the boards as
    // they stand then.
    [Fact]
    public void AMatchResizedDuringThePlacement_EndsWithEveryPieceOnItsBoard()
    {
        var match = BotMatch.Open(seed: 53);
        var rt = match.Scene.Runtime;
        var sizes = new[] { (720, 1280), (1600, 900), (900, 1400) };
        var next = 0;
        var frames = 0;
        Assert.True(match.Host.RunUntil(() =>
        {
            if (++frames % 25 == 0)
            {
                var (w, h) = sizes[next++ % sizes.Length];
                rt.SetScreenSize(w, h);
            }

            return match.Gm.statusGame == StatusGame.Playing;
        }, 90));
        match.Host.Step(2);
        Assert.True(next > 3, "resized during the set-up");
        EverythingOnItsCell(match);
        Assert.Equal(26, match.EnemyCells.Count(c => c.idColorBlock != -1));
    }
}
