using System.Collections.Immutable;
using Quorvalen.Rules.Board;

namespace Quorvalen.Rules.Pieces;

/// <summary>
/// One shape variant: the squares of a piece as offsets from its leader square at (0, 0). Pieces are never
/// rotated, so a shape put with its leader on a cell covers exactly one set of cells, or does not fit.
/// Two shapes are equal when they hold the same squares, whatever their order.
/// </summary>
public sealed class PieceShape : IEquatable<PieceShape>
{
    /// <summary>A shape of distinct squares, exactly one of them the leader at (0, 0); the order is kept.</summary>
    public PieceShape(IEnumerable<CellOffset> squares)
    {
        ArgumentNullException.ThrowIfNull(squares);
        Squares = [.. squares];
        if (Squares.Length == 0 || Squares.Distinct().Count() != Squares.Length || !Squares.Contains(default))
            throw new ArgumentException("A shape needs distinct squares, one of them the leader at (0, 0).", nameof(squares));
    }

    /// <summary>The squares, in the order given.</summary>
    public ImmutableArray<CellOffset> Squares { get; }

    /// <summary>Squares of the shape.</summary>
    public int Size => Squares.Length;

    /// <summary>A shape from (column, row) pairs.</summary>
    public static PieceShape Of(params ReadOnlySpan<(int Column, int Row)> squares)
    {
        var offsets = new CellOffset[squares.Length];
        for (var i = 0; i < squares.Length; i++)
            offsets[i] = new CellOffset(squares[i].Column, squares[i].Row);
        return new PieceShape(offsets);
    }

    /// <summary>
    /// The cells the shape covers with its leader on <paramref name="leaderCell"/>; false when a square would
    /// lie beyond an edge (rows and columns do not wrap) or the leader cell is not a cell.
    /// </summary>
    public bool TryCover(int leaderCell, out CellSet cells)
    {
        cells = CellSet.Empty;
        if (!BoardGeometry.IsCell(leaderCell))
            return false;
        var row = BoardGeometry.RowOf(leaderCell);
        var column = BoardGeometry.ColumnOf(leaderCell);
        foreach (var square in Squares)
        {
            var cell = BoardGeometry.CellAt(row + square.Row, column + square.Column);
            if (cell < 0)
            {
                cells = CellSet.Empty;
                return false;
            }

            cells = cells.With(cell);
        }

        return true;
    }

    /// <inheritdoc/>
    public bool Equals(PieceShape? other) =>
        other is not null && other.Size == Size && Squares.All(other.Squares.Contains);

    /// <inheritdoc/>
    public override bool Equals(object? obj) => Equals(obj as PieceShape);

    /// <inheritdoc/>
    public override int GetHashCode()
    {
        var hash = 0;
        foreach (var square in Squares)
            hash ^= square.GetHashCode();
        return HashCode.Combine(Size, hash);
    }

    /// <summary>The squares as "(0,0) (1,0)".</summary>
    public override string ToString() => string.Join(" ", Squares.Select(s => $"({s.Column},{s.Row})"));
}
