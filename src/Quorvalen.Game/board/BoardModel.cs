using Quorvalen.Rules.Board;
using Quorvalen.Rules.Pieces;

namespace Quorvalen.Game.Board;

/// <summary>The counts every board shares: cells, pieces, colours and squares, as the rules give them.</summary>
public static class BoardModel
{
    /// <summary>Cells along one side of a board.</summary>
    public const int Side = BoardGeometry.Side;

    /// <summary>Cells of a board, ids 0 to 48.</summary>
    public const int CellCount = BoardGeometry.CellCount;

    /// <summary>Pieces on a board, in the order block2, block3, block4, block5, block61, block62.</summary>
    public const int PieceCount = PieceRoster.Count;

    /// <summary>Piece colours, ids 0 to 5, one per piece.</summary>
    public const int ColourCount = PieceRoster.ColourCount;

    /// <summary>Squares of all six pieces together; a complete layout covers this many cells.</summary>
    public const int CoveredCells = PieceRoster.SquareCount;

    /// <summary>Squares of piece k, for k = 0 to 5.</summary>
    public static readonly IReadOnlyList<int> PieceSizes = PieceRoster.Sizes;
}
