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
