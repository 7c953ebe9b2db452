/*
 * Compares the engine's placement, which moves pieces and reads contacts over many frames, with
 * the pure rules that compute the same result directly. One test feeds both sides equal random
 * streams, others run LayoutRules over accepted and tampered layouts, and the last compares the
 * shape templates themselves. The piece set is rebuilt from the board's colour and variant lists
 * each time the rules need it.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Tests.Board.Support;
using Quorvalen.Rules.Layouts;
using Quorvalen.Rules.Pieces;

namespace Quorvalen.Game.Tests.Board;

/// <summary>The board's contact-driven placement and the rules' pure one agree, draw for draw.</summary>
public class PlacementRulesTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(40)]
    [InlineData(123)]
    [InlineData(2024)]
    public void FromOneStream_TheBoardDrawsThePieceSetAndLayoutTheRulesDraw(int streamSeed)
    {
        var game = BoardGame.Open(seed: 1);
        game.Runtime.MakeCurrent();
        // Reseeding after the scene is open and before joining makes the piece draw the first use
        // of the stream, whatever opening the scene consumed.
        game.Runtime.Random.Reseed(streamSeed);
        game.JoinAndPlace();
        var board = game.Board;

        var stream = new RulesRandom(new RandomSource(streamSeed));
        // Set first, then layout, from one stream: another order, or one extra draw on either
        // side, would shift the later numbers and break the match.
        var set = PieceSetDraw.Draw(ShapeCatalogue.Standard, stream);
        var layout = LayoutGenerator.Generate(set, ShapeCatalogue.Standard, stream);

        Assert.Equal(set, new PieceSet(board.listIDColorBlock, board.listTypeBlock));
        Assert.Equal(layout, board.CurrentLayout());
        Assert.Equal(layout.ColourGrid(), board.listTable.Select(c => c.idColorBlock));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void EveryAcceptedLayout_IsOneTheRulesLetADeviceClaim(int seed)
    {
        var game = BoardGame.Open(seed);
        game.JoinAndPlace();
        var board = game.Board;
        var set = new PieceSet(board.listIDColorBlock, board.listTypeBlock);

        Assert.Equal(LayoutFault.None, LayoutRules.Check(board.CurrentLayout(), set, ShapeCatalogue.Standard));
    }

    [Fact]
    public void A26CellLayoutInTheWrongShape_IsRejected_AndPlacedAgain()
    {
        var game = BoardGame.Open(seed: 4);
        game.Runtime.MakeCurrent();
        game.Client.Join(asMaster: true);
        var board = game.Board;
        game.RunUntil(() => board.count == 6, 10, "all six placed");
        // The sixth piece is down but the layout is not yet judged, which leaves room to tamper
        // with it.
        game.Host.Step();
        // One square of the two-square piece claims a free cell away from its piece: still 26 distinct cells.
        var square = ParentTable.SquaresOf(board.block2).First(s => !s.isLeader);
        // The target cell is free, so the cells stay distinct and a mere count of 26 would pass;
        // only the shape check can refuse this layout.
        square.idTable = board.listTable.First(c => !c.isFull && c.id != square.idTable).id;

        game.RunUntil(() => board.Placement.Rejected == 1, 1, "the rejection");
        Assert.False(board.isFinishHoldAllBlock);
        Assert.True(game.Runtime.Log.Contains("breaks a rule (WrongShape)"));
        // A rejection is not final: a new run must lead to a layout the rules accept.
        game.RunUntil(() => board.isFinishHoldAllBlock, 20, "an accepted layout after the restart");
        Assert.Equal(LayoutFault.None, LayoutRules.Check(board.CurrentLayout(), new PieceSet(board.listIDColorBlock, board.listTypeBlock), ShapeCatalogue.Standard));
    }

    [Fact]
    public void TheStandardTemplates_HaveTheRulesShapes_SquareForSquare()
    {
        var game = BoardGame.Open();
        var rm = game.Resources;
        for (var size = 2; size <= 6; size++)
        {
            var templates = size switch { 2 => rm.listBlock2, 3 => rm.listBlock3, 4 => rm.listBlock4, 5 => rm.listBlock5, _ => rm.listBlock6 };
            // Order matters as well as shape, because a piece's variant is stored and sent as an
            // index into these lists.
            Assert.Equal(ShapeCatalogue.Standard.VariantsOfSize(size), templates.Select(PieceCatalog.ShapeOf));
        }
    }
}
