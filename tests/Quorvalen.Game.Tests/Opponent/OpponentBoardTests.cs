/*
 * Checks how a board takes in the opponent's layout: the coloured cells and invisible pieces it
 * builds, and the input it drops. The first test runs two devices until the master holds its copy
 * and compares that with the sender's board. The others open a single game and feed it by hand,
 * through the board's own methods or through the handlers its view gives out, and expect
 * incomplete or out-of-range input to build nothing.
 */
using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Match;
using Quorvalen.Game.Tests.Board.Support;

namespace Quorvalen.Game.Tests.Opponent;

public class OpponentBoardTests
{
    /// <summary>
    /// The null-forgiving operator checks nothing at run time, so call this only once all six
    /// pieces exist; a missing one would pass through as a null.
    /// </summary>
    private static IEnumerable<GameObject> EnemyPieces(GameManager gm) =>
        new[] { gm.Pieces.block2Enemy, gm.Pieces.block3Enemy, gm.Pieces.block4Enemy, gm.Pieces.block5Enemy, gm.Pieces.block61Enemy, gm.Pieces.block62Enemy }.Select(p => p!);

    [Fact]
    public void TheOpponentLayout_IsRebuiltWith26ColourCells_AndInvisiblePiecesThatLoseTheirContactAreasAfter200ms()
    {
        var pair = new TwoDevices();
        // The last piece of the set stands for the whole layout here: once it exists, the checks
        // below read all six.
        pair.RunUntil(() => pair.Master.Manager.Pieces.block62Enemy is not null, 40, "the master's copy of the other layout");
        var master = pair.Master;
        var sender = pair.Other.Board;
        var cells = master.Enemy.listTable;

        // -1 marks a cell without a piece, so 26 coloured cells leave 23 of the 49 at -1.
        Assert.Equal(26, cells.Count(c => c.idColorBlock != -1));
        for (var id = 0; id < 49; id++)
            Assert.Equal(sender.listTable[id].idColorBlock, cells[id].idColorBlock);
        // This has to run before any more time passes, while the squares still carry the colliders
        // that the next step expects to be gone.
        Assert.All(EnemyPieces(master.Manager).SelectMany(ParentTable.SquaresOf), s =>
        {
            Assert.Equal(0f, s.GetComponent<SpriteRenderer>()!.Color.A);
            Assert.NotNull(s.GetComponent<BoxCollider2D>());
        });

        // 0.25 s is just beyond the 200 ms after which the contact areas go.
        master.Host.RunFor(0.25);
        var squares = EnemyPieces(master.Manager).SelectMany(ParentTable.SquaresOf).ToList();
        Assert.Equal(26, squares.Count);
        Assert.All(squares, s =>
        {
            Assert.Null(s.GetComponent<BoxCollider2D>());
            Assert.Null(s.GetComponent<Rigidbody2D>());
        });
        // Removing the colliders must not undo the links: each coloured cell still holds a square
        // of its own colour, lying on it to within float rounding.
        foreach (var cell in cells.Where(c => c.idColorBlock != -1))
        {
            Assert.NotNull(cell.block);
            Assert.Equal(cell.idColorBlock, cell.block!.idColorBlock);
            Assert.True(Vector3.Distance(cell.GameObject.Position, cell.block.GameObject.Position) < 1e-4f);
        }

        Assert.All(cells.Where(c => c.idColorBlock == -1), c => Assert.Null(c.block));
    }

    /// <summary>
    /// Each row leaves one of the three inputs one short of six and the other two complete, so
    /// every count is tested by itself.
    /// </summary>
    [Theory]
    [InlineData(5, 6, 6)]
    [InlineData(6, 5, 6)]
    [InlineData(6, 6, 5)]
    public void ABuildCallWithTooFewLeadersOrShortLists_IsDroppedWithALogLine(int leaders, int colours, int variants)
    {
        var game = BoardGame.Open();
        var gm = game.Manager;
        gm.Pieces.ShareColours([.. Enumerable.Range(0, colours)]);
        gm.Pieces.ShareVariants([.. new[] { 0, 0, 0, 0, 0, 1 }.Take(variants)]);
        // The leaders go to cells 0, 7, 14 and so on up to 35 at most, distinct and on the board,
        // so that only their number can be the cause of the drop.
        for (var i = 0; i < leaders; i++)
            game.Board.HandlePositionLeaderBlockEnemy(i * 7);

        game.Board.HandleEnemyTable();

        Assert.Null(gm.Pieces.block2Enemy);
        Assert.True(game.Runtime.Log.Contains("HandleEnemyTable dropped"));
    }

    [Fact]
    public void AnOutOfRangeCellFromTheWire_IsDroppedBeforeItReachesTheBoard()
    {
        var game = BoardGame.Open();
        var view = game.Board.View!;
        // The handlers are fetched by call name, as for a call from the wire, so that the range
        // checks in front of the board are part of the test.
        Assert.True(view.TryGetHandler("HandleIDTableIDColorEnemy", out var colour));
        Assert.True(view.TryGetHandler("HandlePositionLeaderBlockEnemy", out var leader));

        // The values lie just outside the limits: cell 49 follows the last cell 48, colour 6
        // follows the last colour 5, and -1 comes before the first cell.
        colour(new Platform.RemoteCallArgs([49, 2]));
        colour(new Platform.RemoteCallArgs([3, 6]));
        leader(new Platform.RemoteCallArgs([-1]));

        Assert.All(game.Enemy.listTable, c => Assert.Equal(-1, c.idColorBlock));
        Assert.Empty(game.Enemy.listPositionLeaderBlock);
    }
}
