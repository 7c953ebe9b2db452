/*
 * Checks where a board's piece set comes from: drawn by the master on joining, received by the
 * other device through remote calls, or taken over from the player's board by the bot board. A set
 * is two parallel lists indexed by piece, listIDColorBlock for colours and listTypeBlock for shape
 * variants. Several tests use Assert.Same because the boards and the manager's enemy lists must
 * share the list objects, not just equal contents.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Net;
using Quorvalen.Game.Tests.Board.Support;

namespace Quorvalen.Game.Tests.Board;

public class PieceSetTests
{
    [Fact]
    public void ReturnUniqueID_FillsTheGivenListWithAPermutation_AndLeavesAFullListAlone()
    {
        var game = BoardGame.Open();
        var empty = new List<int>();
        var result = game.Board.ReturnUniqueID(6, empty);
        // The caller's own list is filled and returned, so other holders of that list see the
        // result too.
        Assert.Same(empty, result);
        // Sorting to exactly 0 to 5 shows that no value is missing or repeated, whatever order was
        // drawn.
        Assert.Equal([0, 1, 2, 3, 4, 5], result.Order());

        var full = new List<int> { 3, 1, 4, 0, 5, 2 };
        Assert.Same(full, game.Board.ReturnUniqueID(6, full));
        Assert.Equal([3, 1, 4, 0, 5, 2], full);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void MasterDrawsOnJoining_ValidVariants_DistinctSixes_SharedLists_ColouredSquares(int seed)
    {
        var game = BoardGame.Open(seed);
        game.Client.Join(asMaster: true);
        var board = game.Board;
        var rm = game.Resources;

        Assert.Equal(6, board.listTypeBlock.Count);
        // Pieces 4 and 5 both have six squares and must not get the same variant.
        Assert.NotEqual(board.listTypeBlock[4], board.listTypeBlock[5]);
        for (var k = 0; k < 6; k++)
            Assert.InRange(board.listTypeBlock[k], 0, ParentTable.TemplatesFor(rm, k).Count - 1);
        // Shared by reference: a later change to the board's list is also a change to the enemy
        // list.
        Assert.Same(board.listIDColorBlock, game.Manager.Pieces.listIDColorBlockEnemy);
        Assert.Same(board.listTypeBlock, game.Manager.Pieces.listTypeBlockEnemy);

        for (var k = 0; k < 6; k++)
        {
            var squares = ParentTable.SquaresOf(board.PieceAt(k)).ToList();
            Assert.Equal(BoardModel.PieceSizes[k], squares.Count);
            Assert.All(squares, s =>
            {
                // The drawn colour id is also the index of the sprite, so both must agree on each
                // square of the piece.
                Assert.Equal(board.listIDColorBlock[k], s.idColorBlock);
                Assert.Same(rm.listBlockSprite[board.listIDColorBlock[k]], s.GetComponent<SpriteRenderer>()!.Sprite);
            });
        }
    }

    [Fact]
    public void BotBoardAndNonMaster_NeverDraw()
    {
        var game = BoardGame.Open();
        game.Client.Join(asMaster: false);
        // Showing the bot board here gives it no pieces, because the player's board has none to
        // take over.
        game.Manager.tableBot!.SetActive(true);
        game.Host.Step(5);
        foreach (var board in new[] { game.Board, game.BotBoard! })
        {
            Assert.Empty(board.listTypeBlock);
            Assert.False(board.HasPieces);
            Assert.False(board.holdRun.IsRunning);
        }
    }

    [Fact]
    public void AfterTheTwelveSharingCalls_TheOtherBoardHoldsTheSameSet_AndTheEnemyListsAreItsOwnLists()
    {
        var pair = new TwoDevices();
        pair.RunUntil(() => pair.Other.Board.HasPieces, 5, "the other board's pieces");

        // Six colours and six shape variants make the twelve calls.
        var sharing = pair.Master.Client.Sent.Where(c => c.Name.StartsWith("AddItem", StringComparison.Ordinal)).ToList();
        Assert.Equal(12, sharing.Count);
        Assert.True(pair.Master.Client.ClosedRoom);
        Assert.Equal(pair.Master.Board.listIDColorBlock, pair.Other.Board.listIDColorBlock);
        Assert.Equal(pair.Master.Board.listTypeBlock, pair.Other.Board.listTypeBlock);
        // On the receiving device the enemy lists are likewise that board's own lists, not copies.
        Assert.Same(pair.Other.Board.listIDColorBlock, pair.Other.Manager.Pieces.listIDColorBlockEnemy);
        Assert.Same(pair.Other.Board.listTypeBlock, pair.Other.Manager.Pieces.listTypeBlockEnemy);
    }

    [Fact]
    public void ABotBoardTakesThePlayersListObjects_SameShapesAndColours()
    {
        var game = BoardGame.Open(seed: 5);
        // The player's board must have its pieces before the bot board is shown, since the bot
        // takes over those lists.
        game.JoinAndPlace();
        game.Manager.tableBot!.SetActive(true);
        game.RunUntil(() => !game.BotBoard!.onceTime3, 40, "the bot board's hand-off");

        Assert.Same(game.Board.listIDColorBlock, game.BotBoard!.listIDColorBlock);
        Assert.Same(game.Board.listTypeBlock, game.BotBoard.listTypeBlock);
        // Handed to the opponent board locally, with no remote call.
        Assert.DoesNotContain(game.Client.Sent, c => c.View == ViewIds.PlayerBoard);
        // The opponent board is filled all the same: 26 covered cells, the full count of squares.
        Assert.Equal(26, game.Enemy.listTable.Count(c => c.idColorBlock != -1));
    }

    [Fact]
    public void ReceivedShapeVariantOutsideItsList_IsReplacedByVariantZero_WithALogLine()
    {
        var pair = new TwoDevices();
        // The master has already drawn but not yet shared its set, so the changed entry is what
        // the other device receives.
        pair.Master.Board.listTypeBlock[3] = 99; // as if a hostile master had sent it
        pair.RunUntil(() => pair.Other.Board.HasPieces, 5, "the other board's pieces");

        Assert.Equal(0, pair.Other.Board.listTypeBlock[3]);
        Assert.True(pair.Other.Runtime.Log.Contains("Shape variant 99 of piece 3"));
    }

    [Fact]
    public void Catalogue_RefusesASingleSixSquareTemplate()
    {
        var game = BoardGame.Open();
        var rm = game.Resources;
        // The untouched catalogue must pass first, so the later exception can only come from the
        // removed template.
        PieceCatalog.Validate(rm);
        // The two six-square pieces need different variants from this list, which a single
        // template cannot give.
        rm.listBlock6.RemoveAt(1);
        Assert.Throws<InvalidOperationException>(() => PieceCatalog.Validate(rm));
    }
}
