namespace Quorvalen.Game.Board;

public sealed partial class ParentTable
{
    /// <summary>Dims every square of the six pieces, in piece order and child order; the board runs the fades.</summary>
    public void HandleInvisibleAllBlock()
    {
        foreach (var square in AllSquares())
            StartSequence(square.HandleInvisibleBlockPlayer());
    }
}
