using System.Collections.Immutable;
using Quorvalen.Rules.Board;

namespace Quorvalen.Rules.Layouts;

/// <summary>
/// One piece lying on a board: which piece, its colour, the cell under its leader square and the cells under all
/// its squares. It is taken as given (it may be another device's claim); <see cref="LayoutRules"/> judges it.
/// Two placements are equal when they name the same piece, colour, leader and cells, whatever the cells' order.
/// </summary>
public sealed class PiecePlacement : IEquatable<PiecePlacement>
{
    /// <summary>A placement of piece <paramref name="piece"/> with its squares on <paramref name="cells"/>.</summary>
    public PiecePlacement(int piece, int colour, int leaderCell, IEnumerable<int> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        Piece = piece;
        Colour = colour;
        LeaderCell = leaderCell;
        Cells = [.. cells];
    }

    /// <summary>The piece index, 0 to 5.</summary>
    public int Piece { get; }

    /// <summary>The piece's colour id.</summary>
    public int Colour { get; }

    /// <summary>The cell under the leader square, which anchors the piece.</summary>
    public int LeaderCell { get; }

    /// <summary>The cell under each square, the leader's included.</summary>
    public ImmutableArray<int> Cells { get; }

    /// <summary>The placement's cells that are cells of the board, as a set.</summary>
    public CellSet CellSet
    {
        get
        {
            var set = CellSet.Empty;
            foreach (var cell in Cells)
            {
                if (BoardGeometry.IsCell(cell))
                    set = set.With(cell);
            }

            return set;
        }
    }

    /// <inheritdoc/>
    public bool Equals(PiecePlacement? other) =>
        other is not null && Piece == other.Piece && Colour == other.Colour && LeaderCell == other.LeaderCell
        && Cells.Order().SequenceEqual(other.Cells.Order());

    /// <inheritdoc/>
    public override bool Equals(object? obj) => Equals(obj as PiecePlacement);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(Piece, Colour, LeaderCell, CellSet);

    /// <summary>"piece 3, colour 1, leader 17, cells [..]", for messages.</summary>
    public override string ToString() => $"piece {Piece}, colour {Colour}, leader {LeaderCell}, cells [{string.Join(", ", Cells)}]";
}
