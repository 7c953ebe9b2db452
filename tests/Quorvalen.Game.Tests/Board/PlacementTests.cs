/*
 * Checks a placement run from start to finish: the order of pieces, the accepted layout, time-out,
 * rejection and restart. Tests join as master, which draws the pieces and lets placement start,
 * then step frames and watch Board.Placement's counters Started, Rejected and TimedOut. A run ends
 * either with isFinishHoldAllBlock set, after which no new run may start, or with a rejection or
 * time-out, after which another run begins. Pieces not yet in play wait at ParkingPosition.
 */
using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Tests.Board.Support;

namespace Quorvalen.Game.Tests.Board;

public class PlacementTests
{
    private static bool Parked(GameObject? piece) => piece!.Position == ParentTable.ParkingPosition;

    [Fact]
    public void PiecesArePlacedLargestFirst_AndAPlacedPieceNeverMovesAgain()
    {
        var game = BoardGame.Open(seed: 3);
        game.Client.Join(asMaster: true);
        var board = game.Board;
        var firstMoved = new List<int>();
        var placedAt = new Dictionary<int, System.Numerics.Vector3>();
        while (!board.isFinishHoldAllBlock)
        {
            game.Host.Step();
            // A restart would send pieces home and spoil the recorded order. This check also ends
            // the loop if the run times out.
            Assert.Equal(0, board.Placement.Rejected + board.Placement.TimedOut);
            for (var k = 0; k < 6; k++)
            {
                // Notes a piece the first time it is seen away from parking, so the list holds the
                // order in which pieces came into play.
                if (!Parked(board.PieceAt(k)) && !firstMoved.Contains(k))
                    firstMoved.Add(k);
            }

            // The count tells how many entries of PlacingOrder are done: at 2, pieces 5 and 4 are
            // fixed and the rest may still move.
            for (var i = 0; i < board.count; i++)
            {
                var k = ParentTable.PlacingOrder[i];
                var at = board.PieceAt(k)!.Position;
                // On first sight the default makes the position equal to itself; from the next
                // frame on it is compared with the stored one.
                Assert.Equal(placedAt.GetValueOrDefault(k, at), at);
                placedAt[k] = at;
            }
        }

        Assert.Equal([5, 4, 3, 2, 1, 0], firstMoved);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void AnAcceptedLayout_Covers26CellsWithTheColoursOfTheSquaresOnThem(int seed)
    {
        var game = BoardGame.Open(seed);
        game.JoinAndPlace();
        var board = game.Board;
        var covered = board.listTable.Where(c => c.idColorBlock != -1).ToList();

        Assert.Equal(26, covered.Count);
        Assert.Equal(26, covered.Select(c => c.id).Distinct().Count());
        foreach (var cell in covered)
        {
            Assert.NotNull(cell.block);
            // Cell and square must point at each other, and below they must also lie at the same
            // spot.
            Assert.Equal(cell.id, cell.block!.idTable);
            Assert.Equal(cell.block.idColorBlock, cell.idColorBlock);
            Assert.True(Vector3.Distance(cell.GameObject.Position, cell.block.GameObject.Position) < 1e-4f);
        }

        var counts = new[]
        {
            game.Manager.Pieces.numberBlockIDColor0, game.Manager.Pieces.numberBlockIDColor1, game.Manager.Pieces.numberBlockIDColor2,
            game.Manager.Pieces.numberBlockIDColor3, game.Manager.Pieces.numberBlockIDColor4, game.Manager.Pieces.numberBlockIDColor5,
        };
        for (var k = 0; k < 6; k++)
        {
            // The counters are indexed by colour, not by piece. If piece 0, of two squares, drew
            // colour 3, then counts[3] must be 2.
            var colour = board.listIDColorBlock[k];
            Assert.Equal(BoardModel.PieceSizes[k], counts[colour]);
            Assert.Equal(BoardModel.PieceSizes[k], covered.Count(c => c.idColorBlock == colour));
        }

        // Frozen: no contact areas left on the cells or the squares.
        game.Host.Step();
        Assert.All(board.listTable, c => Assert.Null(c.GetComponent<BoxCollider2D>()));
        Assert.All(board.AllSquares(), s => Assert.Null(s.GetComponent<Rigidbody2D>()));
    }

    [Fact]
    public void APieceThatCannotFit_TimesTheRunOutAfter12s_EveryPieceGoesHome_AndANewRunStartsFromTheLargest()
    {
        // A two-square piece whose second square always lies beyond the board's edge.
        var game = BoardGame.Open(seed: 9, catalogue: (rm, root) =>
        {
            PieceCatalog.Populate(rm, root);
            rm.listBlock2.Clear();
            // The two-square piece is placed last, so five pieces are already down when the run
            // gets stuck, and the time-out has to send those home too.
            rm.listBlock2.Add(PieceCatalog.BuildTemplate(root, "Unfit", [(0, 0), (8, 0)]));
        });
        game.Client.Join(asMaster: true);
        var board = game.Board;
        var start = game.Runtime.Time.RealTime;

        game.RunUntil(() => board.Placement.TimedOut == 1, 14, "the time-out");
        // Measured from joining rather than from the start of the run, so the window lies a little
        // above 12 s.
        Assert.InRange(game.Runtime.Time.RealTime - start, 12.5, 12.7);
        Assert.All(Enumerable.Range(0, 6), k => Assert.True(Parked(board.PieceAt(k))));
        Assert.Equal(0, board.count);
        Assert.False(board.isFinishHoldAllBlock);

        game.RunUntil(() => board.Placement.Started == 2, 1, "a new run");
        // Only the largest piece may have left parking at this point; the smallest still waits its
        // turn.
        game.RunUntil(() => !Parked(board.block62), 1, "the largest piece placed again");
        Assert.True(Parked(board.block2));
    }

    [Fact]
    public void ARejectedLayout_StartsANewRunInTheNextFrame()
    {
        var game = BoardGame.Open(seed: 4);
        game.Client.Join(asMaster: true);
        var board = game.Board;
        game.RunUntil(() => board.count == 6, 10, "all six placed");
        game.Host.Step();
        // Must happen after the sixth piece is placed and before the layout is judged, or the
        // change would not be what is rejected.
        board.block3!.GetChild(0).GetComponent<Block>()!.idTable = -1; // one square loses its cell: 25 covered

        game.RunUntil(() => board.Placement.Rejected == 1, 1, "the rejection");
        Assert.False(board.isFinishHoldAllBlock);
        Assert.False(board.holdRun.IsRunning);
        // The rejecting frame only ends the old run; the count goes from 1 to 2 in the frame after
        // it.
        Assert.Equal(1, board.Placement.Started);
        game.Host.Step();
        Assert.Equal(2, board.Placement.Started);
        Assert.True(board.holdRun.IsRunning);
        game.RunUntil(() => board.isFinishHoldAllBlock, 20, "an accepted layout after the restart");
    }

    [Fact]
    public void AnAcceptedLayout_NeverStartsPlacingAgain_WhateverTheRoomDoesAfterwards()
    {
        var game = BoardGame.Open(seed: 6);
        game.JoinAndPlace();
        var board = game.Board;
        // The list keeps the positions as they are now, for comparison after the room events.
        var positions = board.AllSquares().Select(s => s.GameObject.Position).ToList();

        // The room goes away and comes back, as a server that dies and a client that rejoins would give.
        game.Client.RaiseLeftRoom();
        game.Client.IsMasterClient = false;
        game.Host.RunFor(1);
        game.Client.Join(asMaster: true);
        game.Client.Join(asMaster: false);
        // Even a direct call must leave an accepted board alone.
        board.StartPlacement();
        // 14 s is longer than the 12 s limit, so a run started by mistake would also show up as a
        // time-out.
        game.Host.RunFor(14);

        Assert.Equal(1, board.Placement.Started);
        Assert.Equal(0, board.Placement.TimedOut);
        Assert.True(board.isFinishHoldAllBlock);
        Assert.Equal(positions, board.AllSquares().Select(s => s.GameObject.Position));
    }

    [Fact]
    public void ABoardWithoutPieces_StartsNoRun()
    {
        var game = BoardGame.Open();
        // A non-master waits for a set from the master, and none comes here, so 60 frames pass
        // without a run.
        game.Client.Join(asMaster: false);
        game.Host.Step(60);
        Assert.Equal(0, game.Board.Placement.Started);
    }
}
