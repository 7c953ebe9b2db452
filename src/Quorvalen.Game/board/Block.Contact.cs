using Quorvalen.Engine;
using Quorvalen.Game.Match;

namespace Quorvalen.Game.Board;

/// <summary>How a square learns which cell it lies on.</summary>
public sealed partial class Block : IContactHandler
{
    /// <inheritdoc/>
    public void OnContactStay(BoxCollider2D other)
    {
        var cell = CellOf(other);
        if (cell is null)
            return;

        if (!cell.isEnemy)
            HoldOrClaim(cell);
        else
            cell.block = this;
    }

    /// <inheritdoc/>
    public void OnContactEnded(BoxCollider2D other)
    {
        var cell = CellOf(other);
        if (cell is null)
            return;
        isHold = false;

        // idTable outlives the claim it names (only a reset clears it), so only leaving the claimed cell itself
        // may free it; otherwise a square that once claimed here could free a cell another piece holds now.
        if (idTable != -1 && idTable == cell.id && BoardOf(cell) is { } board && idTable < board.listTable.Count)
            board.listTable[idTable].isFull = false;
    }

    private void HoldOrClaim(Table cell)
    {
        if (cell.isFull)
        {
            isHold = false;
            return;
        }

        isHold = true;
        var piece = GameObject.Parent;
        if (piece is null || !AllSquaresHeld(piece))
            return;

        // Every square of the piece sees a free cell: take this one, giving up the one held before.
        if (idTable != -1 && BoardOf(cell) is { } board && idTable < board.listTable.Count)
            board.listTable[idTable].isFull = false;
        cell.isFull = true;
        cell.block = this;
        idTable = cell.id;
        if (isLeader && piece.GetComponent<ParentBlock>() is { } parentBlock)
            parentBlock.isFullAllBlock = true;
    }

    private static bool AllSquaresHeld(GameObject piece)
    {
        var squares = 0;
        var held = 0;
        foreach (var child in piece.Children)
        {
            if (child.GetComponent<Block>() is not { } square)
                continue;
            squares++;
            if (square.isHold)
                held++;
        }

        return held == squares;
    }

    private static Table? CellOf(BoxCollider2D other) =>
        other.GameObject.Tag == Table.CellTag ? other.GameObject.GetComponent<Table>() : null;

    private static ParentTable? BoardOf(Table cell) => cell.GameObject.Parent?.GetComponent<ParentTable>();
}
