/*
 * Checks how a finished board passes its layout to the opponent, and when the start flag may rise.
 * The first three tests run two linked devices and read the calls each one sent or the opponent
 * board that received them. The last two use a single BoardGame, once for a player alone in the
 * room and once for the support board. Throughout, an idColorBlock of -1 marks an uncovered cell,
 * and onceTime3 turns false once a board has handed its layout off.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Match;
using Quorvalen.Game.Net;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Tests.Board.Support;

namespace Quorvalen.Game.Tests.Board;

public class HandOffTests
{
    [Fact]
    public void TheLayoutTravelsIn34CallsInOrder_EachLeaderCallRightAfterItsOwnSquare()
    {
        var pair = new TwoDevices();
        pair.RunUntil(() => !pair.Master.Board.onceTime3 && !pair.Other.Board.onceTime3, 40, "both hand-offs");

        foreach (var device in new[] { pair.Master, pair.Other })
        {
            var board = device.Board;
            // The AddItem calls share the piece set, not the layout, so they are left out. The
            // remaining 34 are one finished signal, 26 squares, 6 leaders and the closing
            // HandleEnemyTable.
            var calls = device.Client.Sent.Where(c => c.View == ViewIds.PlayerBoard && !c.Name.StartsWith("AddItem", StringComparison.Ordinal)).ToList();
            Assert.Equal(34, calls.Count);
            Assert.Equal(("CountFinishHoldAllBlock", RoomTargets.AllBuffered), (calls[0].Name, calls[0].Targets));
            Assert.Equal("HandleEnemyTable", calls[^1].Name);

            // Index 0 was the finished signal, so i starts at the first square. A leader square
            // takes two slots, so 26 + 6 steps end at 33, the index of HandleEnemyTable.
            var i = 1;
            foreach (var square in board.AllSquares())
            {
                Assert.Equal("HandleIDTableIDColorEnemy", calls[i].Name);
                Assert.Equal([RemoteCallArg.Int(square.idTable), RemoteCallArg.Int(square.idColorBlock)], calls[i].Args);
                Assert.Equal(board.listTable[square.idTable].idColorBlock, square.idColorBlock);
                i++;
                if (square.isLeader)
                {
                    Assert.Equal("HandlePositionLeaderBlockEnemy", calls[i].Name);
                    Assert.Equal([RemoteCallArg.Int(square.idTable)], calls[i].Args);
                    i++;
                }
            }

            Assert.Equal(33, i);
            // Squares are sent in AllSquares order, so their cell ids are sorted to match
            // listTable, which runs by id. Equality then rules out missed and doubled cells alike.
            var cells = calls.Where(c => c.Name == "HandleIDTableIDColorEnemy").Select(c => c.Args[0].AsInt).Order();
            Assert.Equal(board.listTable.Where(c => c.idColorBlock != -1).Select(c => c.id), cells);
        }
    }

    [Fact]
    public void TheStartFlag_RisesOnBothDevicesOnlyOnceBothLayoutsAreAccepted()
    {
        var pair = new TwoDevices();
        var both = false;
        // The condition doubles as a check at each poll: until both boards are finished, neither
        // manager may have started. The variable keeps the last poll's value for the assertion
        // after the wait.
        pair.RunUntil(() =>
        {
            both = pair.Master.Board.isFinishHoldAllBlock && pair.Other.Board.isFinishHoldAllBlock;
            if (!both)
            {
                Assert.False(pair.Master.Manager.isStartGame);
                Assert.False(pair.Other.Manager.isStartGame);
            }

            return pair.Master.Manager.isStartGame && pair.Other.Manager.isStartGame;
        }, 40, "the start flag on both devices");

        Assert.True(both);
        // Each board counts its own finished signal and its opponent's.
        Assert.Equal(2, pair.Master.Board.countFisnishHoldAllBlock);
        Assert.Equal(2, pair.Other.Board.countFisnishHoldAllBlock);
    }

    [Fact]
    public void TheStartFlag_WaitsForTheOpponentsWholeLayout_WhenItsSquaresComeLaterThanItsFinishedSignal()
    {
        var pair = new TwoDevices();
        // The master's finished signal reaches the other device; its squares, sent right after, stay on the line.
        pair.Other.Client.HoldFrom = RemoteCalls.HandleIDTableIDColorEnemy.Name;
        // Stops in the state under test: the other device has counted both signals but has none of
        // the master's squares.
        pair.RunUntil(() => pair.Master.Manager.isStartGame && pair.Other.Board.countFisnishHoldAllBlock == 2, 40, "the master's start, the other's two signals");
        // Running past BeforeStartingSeconds gives a start that ignored the missing squares time
        // to show up.
        pair.Run(GameManager.BeforeStartingSeconds + 1);

        Assert.False(pair.Other.Manager.isStartGame);
        Assert.All(pair.Other.Enemy.listTable, cell => Assert.Equal(-1, cell.idColorBlock));

        // Lets the held calls through; the start must then follow, with the master's colours in
        // the same cells.
        pair.Other.Client.HoldFrom = null;
        pair.RunUntil(() => pair.Other.Manager.isStartGame, 5, "the other's start once the squares are in");
        Assert.Equal(
            pair.Master.Board.listTable.Select(c => c.idColorBlock),
            pair.Other.Enemy.listTable.Select(c => c.idColorBlock));
    }

    [Fact]
    public void ABoardAloneInTheRoom_SendsNoLayoutAndNeverRaisesTheStartFlag()
    {
        var game = BoardGame.Open(seed: 7);
        game.JoinAndPlace();
        // 120 frames give the accepted board 2 s in which a hand-off without an opponent would
        // show.
        game.Host.Step(120);
        Assert.DoesNotContain(game.Client.Sent, c => c.View == ViewIds.PlayerBoard);
        Assert.True(game.Board.onceTime3);
        Assert.False(game.Manager.isStartGame);
    }

    [Fact]
    public void TheSupportBoard_ShowsTheCoveredMarkersAndSixInertCopies_InThePlayersOwnTurnOnly()
    {
        var game = BoardGame.Open(seed: 8);
        game.JoinAndPlace();
        game.Host.Step();
        var board = game.Board;
        var markers = game.SupportTable.GetChild(1);

        Assert.False(game.SupportTable.ActiveSelf);
        // Markers follow the cell ids 0 to 48. ActiveSelf is a marker's own flag, so it can be
        // read while the support board itself is hidden.
        for (var id = 0; id < 49; id++)
            Assert.Equal(board.listTable[id].idColorBlock != -1, markers.GetChild(id).ActiveSelf);
        Assert.Equal(6, board.listBlockSupport.Count);
        game.Host.Step();
        for (var k = 0; k < 6; k++)
        {
            // A copy sits where the real piece sits but has no ParentBlock, and its squares have
            // no collider or body, so it brings nothing into the contact-driven placement.
            var copy = board.listBlockSupport[k];
            Assert.Same(game.SupportTable, copy.Parent);
            Assert.Null(copy.GetComponent<ParentBlock>());
            Assert.Equal(board.PieceAt(k)!.Position, copy.Position);
            Assert.All(ParentTable.SquaresOf(copy), s =>
            {
                Assert.Null(s.GetComponent<BoxCollider2D>());
                Assert.Null(s.GetComponent<Rigidbody2D>());
                Assert.Equal(13, s.GetComponent<SpriteRenderer>()!.SortingOrder);
            });
        }

        var gm = game.Manager;
        // The board shows only when both conditions hold: own turn in Start hides it, own turn in
        // Choosing shows it, and the opponent's turn hides it again. Each change is read one frame
        // later, since the boards react in their own frame.
        gm.Arrange(turn: TurnGame.YourTurn, phase: StatusTurnGame.Start);
        game.Host.Step();
        Assert.False(game.SupportTable.ActiveSelf);
        gm.Arrange(phase: StatusTurnGame.Choosing);
        game.Host.Step();
        Assert.True(game.SupportTable.ActiveSelf);
        gm.Arrange(turn: TurnGame.OpponentTurn);
        game.Host.Step();
        Assert.False(game.SupportTable.ActiveSelf);
    }
}
