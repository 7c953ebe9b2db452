using System.Collections;
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Opponent;

namespace Quorvalen.Game.Board;

public sealed partial class ParentTable
{
    /// <summary>Seconds a rebuilt opponent square keeps its contact area, long enough for its cell to record it.</summary>
    public const float EnemyContactLifetime = 0.2f;

    private static readonly Wait EnemyContactWait = Wait.Seconds(EnemyContactLifetime);

    /// <summary>Handler of "HandleIDTableIDColorEnemy": records the colour id on the opponent board's cell.</summary>
    public void HandleIDTableIDColorEnemy(int idTable, int idColor)
    {
        if (EnemyCell(idTable, "HandleIDTableIDColorEnemy") is { } cell)
            cell.idColorBlock = idColor;
    }

    /// <summary>Handler of "HandlePositionLeaderBlockEnemy": records where the next opponent piece's leader lies.</summary>
    public void HandlePositionLeaderBlockEnemy(int idTable)
    {
        if (EnemyCell(idTable, "HandlePositionLeaderBlockEnemy") is { } cell)
            Runtime.Instances.Get<ParentTableEnemy>()!.listPositionLeaderBlock.Add(cell.Position);
    }

    /// <summary>
    /// Handler of "HandleEnemyTable": rebuilds the opponent's six pieces, invisible, on their leader cells of the
    /// opponent board. A call that arrives before six leader positions and a full piece set is dropped.
    /// </summary>
    public void HandleEnemyTable()
    {
        var gm = Runtime.Instances.Get<GameManager>();
        var rm = Runtime.Instances.Get<ResourceManager>();
        var enemy = Runtime.Instances.Get<ParentTableEnemy>();
        if (gm is null || rm is null || enemy is null)
        {
            Runtime.Log.Warning("HandleEnemyTable dropped: the match controller, catalogue or opponent board is missing.");
            return;
        }

        var colours = gm.Pieces.listIDColorBlockEnemy;
        var variants = gm.Pieces.listTypeBlockEnemy;
        var leaders = enemy.listPositionLeaderBlock;
        if (variants.Count < BoardModel.PieceCount || colours.Count < BoardModel.PieceCount || leaders.Count < BoardModel.PieceCount)
        {
            Runtime.Log.Warning($"HandleEnemyTable dropped: {leaders.Count} leader positions, {colours.Count} colours and {variants.Count} shapes; {BoardModel.PieceCount} of each are needed.");
            return;
        }

        for (var k = 0; k < BoardModel.PieceCount; k++)
        {
            var (piece, _) = BuildPiece(Runtime, rm, k, variants[k], colours[k], "the opponent's ");
            gm.Pieces.SetRebuiltPiece(k, piece);
            foreach (var square in SquaresOf(piece))
            {
                if (square.Renderer is { } renderer)
                    renderer.Color = new Color4(1f, 1f, 1f, 0f);
                StartSequence(DestroyComponentBlockEnemy(square));
            }

            piece.Position = leaders[k];
        }

        HasOpponentLayout = true;
    }

    /// <summary>
    /// Builds, hidden, the opponent's piece of <paramref name="colour"/> that the service says lies on
    /// <paramref name="cells"/> (found whole): its leader is the one cell from which its shape covers them all. Each
    /// cell learns its colour and its square here, and only here, before the end.
    /// </summary>
    internal void RebuildFoundEnemyPiece(int colour, ReadOnlySpan<int> cells)
    {
        var gm = Runtime.Instances.Get<GameManager>();
        var k = gm?.Pieces.listIDColorBlockEnemy.IndexOf(colour) ?? -1;
        if (gm is null || k < 0 || gm.Pieces.RebuiltPiece(k) is not null)
            return;
        var wanted = Quorvalen.Rules.Board.CellSet.Of(cells);
        foreach (var leader in cells)
        {
            if (RebuildEnemyPieceAt(k, leader, wanted))
                return;
        }

        Runtime.Log.Warning($"The opponent's piece of colour {colour} fits no leader on its cells; not drawn.");
    }

    /// <summary>
    /// Makes, hidden and without contact areas, the opponent's six pieces of the piece set, for a refereed match
    /// about to begin: where one lies is told only when it is found whole or at the end, and placing it then builds
    /// nothing. Once per match; a piece made or rebuilt already is left as it is.
    /// </summary>
    internal void PrepareEnemyPieces()
    {
        var gm = Runtime.Instances.Get<GameManager>();
        var rm = Runtime.Instances.Get<ResourceManager>();
        if (gm is null || rm is null)
            return;
        var colours = gm.Pieces.listIDColorBlockEnemy;
        var variants = gm.Pieces.listTypeBlockEnemy;
        for (var k = 0; k < BoardModel.PieceCount && k < colours.Count && k < variants.Count; k++)
        {
            var templates = TemplatesFor(rm, k);
            var variant = variants[k];
            if (gm.Pieces.IsMadeOrRebuilt(k) || variant < 0 || variant >= templates.Count)
                continue;
            var (piece, _) = BuildPiece(Runtime, rm, k, variant, colours[k], "the opponent's ");
            foreach (var square in SquaresOf(piece))
                HideEnemySquare(square);
            gm.Pieces.KeepSpare(k, piece, variant, colours[k], PieceCatalog.ShapeOf(templates[variant]));
        }
    }

    /// <summary>After the end: builds, hidden, every opponent piece not found whole, on the leader cells the service told.</summary>
    internal void RebuildEnemyLayoutAfterEnd(IReadOnlyList<int> leaders)
    {
        var gm = Runtime.Instances.Get<GameManager>();
        if (gm is null)
            return;
        for (var k = 0; k < BoardModel.PieceCount && k < leaders.Count; k++)
        {
            if (gm.Pieces.RebuiltPiece(k) is null)
                RebuildEnemyPieceAt(k, leaders[k], null);
        }
    }

    // The piece lies where the shape from leader covers exactly the cells wanted (any, when none is given).
    private bool RebuildEnemyPieceAt(int k, int leader, Quorvalen.Rules.Board.CellSet? wanted)
    {
        var gm = Runtime.Instances.Get<GameManager>();
        var rm = Runtime.Instances.Get<ResourceManager>();
        var enemy = Runtime.Instances.Get<ParentTableEnemy>();
        if (gm is null || rm is null || enemy is null || leader < 0 || leader >= enemy.listTable.Count
            || k >= gm.Pieces.listIDColorBlockEnemy.Count || k >= gm.Pieces.listTypeBlockEnemy.Count)
            return false;
        var templates = TemplatesFor(rm, k);
        var variant = gm.Pieces.listTypeBlockEnemy[k];
        if (variant < 0 || variant >= templates.Count)
            return false;
        var shape = gm.Pieces.SpareShape(k, variant) ?? PieceCatalog.ShapeOf(templates[variant]);
        if (!shape.TryCover(leader, out var covered) || (wanted is { } w && covered != w))
            return false;

        var colour = gm.Pieces.listIDColorBlockEnemy[k];
        var piece = gm.Pieces.TakeSpare(k, variant, colour) ?? BuildPiece(Runtime, rm, k, variant, colour, "the opponent's ").Piece;
        gm.Pieces.SetRebuiltPiece(k, piece);
        piece.Position = enemy.listTable[leader].Position;
        var row = Quorvalen.Rules.Board.BoardGeometry.RowOf(leader);
        var column = Quorvalen.Rules.Board.BoardGeometry.ColumnOf(leader);
        // By index: the squares in child order, with no list or enumerator made for them.
        var children = piece.Children;
        for (int c = 0, i = 0; c < children.Count && i < shape.Squares.Length; c++)
        {
            if (children[c].GetComponent<Block>() is not { } square)
                continue;
            HideEnemySquare(square);
            var cell = Quorvalen.Rules.Board.BoardGeometry.CellAt(row + shape.Squares[i].Row, column + shape.Squares[i].Column);
            if (cell >= 0 && cell < enemy.listTable.Count)
            {
                enemy.listTable[cell].idColorBlock = colour;
                enemy.listTable[cell].block = square;
            }

            i++;
        }

        return true;
    }

    // An opponent square placed by the service's word: unseen until shown, and out of the physics.
    private static void HideEnemySquare(Block square)
    {
        if (square.Renderer is { } renderer)
            renderer.Color = new Color4(1f, 1f, 1f, 0f);
        square.GetComponent<BoxCollider2D>()?.Remove();
        square.GetComponent<Rigidbody2D>()?.Remove();
    }

    /// <summary>A sequence that strips a rebuilt opponent square of its contact area and physics body after 0.2 s.</summary>
    public IEnumerator DestroyComponentBlockEnemy(Block square)
    {
        yield return EnemyContactWait;
        square.GetComponent<BoxCollider2D>()?.Remove();
        square.GetComponent<Rigidbody2D>()?.Remove();
    }

    private Table? EnemyCell(int idTable, string call)
    {
        var enemy = Runtime.Instances.Get<ParentTableEnemy>();
        if (enemy is null || idTable < 0 || idTable >= enemy.listTable.Count)
        {
            Runtime.Log.Warning($"{call}({idTable}) dropped: no such cell on the opponent board.");
            return null;
        }

        return enemy.listTable[idTable];
    }
}
