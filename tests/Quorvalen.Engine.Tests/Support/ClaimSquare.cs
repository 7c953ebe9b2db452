namespace Quorvalen.Engine.Tests.Support;

/// <summary>
/// A piece square applying the game's claim rule to its contact reports: a square on a free cell is held, and
/// once every square of its piece is held it claims its cell; the leader's claim puts the piece on the board.
/// It only works if every physics step delivers its reports in the same order.
/// </summary>
public sealed class ClaimSquare : Component, IContactHandler
{
    public bool IsHeld { get; private set; }

    public int CellId { get; private set; } = -1;

    public void OnContactStay(BoxCollider2D other)
    {
        if (other.GameObject.Tag != "Table" || other.GetComponent<ClaimCell>() is not { } cell)
            return;
        if (cell.IsFull)
        {
            IsHeld = false;
            return;
        }

        IsHeld = true;
        var piece = GameObject.Parent!;
        var held = 0;
        foreach (var square in piece.Children)
        {
            if (square.GetComponent<ClaimSquare>()!.IsHeld)
                held++;
        }

        if (held != piece.ChildCount)
            return;
        if (CellId != -1)
            CellOfBoard(cell, CellId).IsFull = false;
        cell.IsFull = true;
        cell.Square = this;
        CellId = cell.Id;
        if (piece.GetChild(0) == GameObject)
            piece.GetComponent<ClaimPiece>()!.IsOnBoard = true;
    }

    public void OnContactEnded(BoxCollider2D other)
    {
        if (other.GameObject.Tag != "Table")
            return;
        IsHeld = false;
        if (CellId != -1 && other.GetComponent<ClaimCell>() is { } cell)
            CellOfBoard(cell, CellId).IsFull = false;
    }

    private static ClaimCell CellOfBoard(ClaimCell anyCell, int id) => anyCell.GameObject.Parent!.GetChild(id).GetComponent<ClaimCell>()!;
}
