using System.Collections.Immutable;
using Quorvalen.Rules.Board;

namespace Quorvalen.Rules.Layouts;

/// <summary>
/// The six pieces of one board with their cells: what a board hides from the opponent. Taken as given; only a
/// layout that <see cref="LayoutRules"/> accepts is fit to play on. Equal layouts place the same pieces on the
/// same cells, whatever the order of their placements.
/// </summary>
public sealed class Layout : IEquatable<Layout>
{
    /// <summary>A layout of the given placements.</summary>
    public Layout(IEnumerable<PiecePlacement> placements)
    {
        ArgumentNullException.ThrowIfNull(placements);
        Placements = [.. placements];
        if (Placements.Any(p => p is null))
            throw new ArgumentException("A layout holds no empty placement.", nameof(placements));
    }

    /// <summary>The placements, in the order given.</summary>
    public ImmutableArray<PiecePlacement> Placements { get; }

    /// <summary>Every cell a square lies on.</summary>
    public CellSet Covered
    {
        get
        {
            var covered = CellSet.Empty;
            foreach (var placement in Placements)
                covered = covered.Union(placement.CellSet);
            return covered;
        }
    }

    /// <summary>The placement of piece <paramref name="piece"/>, or null.</summary>
    public PiecePlacement? PlacementOf(int piece)
    {
        foreach (var placement in Placements)
        {
            if (placement.Piece == piece)
                return placement;
        }

        return null;
    }

    /// <summary>The placement whose square lies on <paramref name="cell"/>, or null for an empty cell.</summary>
    public PiecePlacement? PlacementAt(int cell)
    {
        foreach (var placement in Placements)
        {
            if (placement.Cells.Contains(cell))
                return placement;
        }

        return null;
    }

    /// <summary>The colour id of the square on <paramref name="cell"/>, or −1 for an empty cell.</summary>
    public int ColourAt(int cell) => PlacementAt(cell)?.Colour ?? -1;

    /// <summary>The colour id on each cell in board order, −1 on the empty ones: the cells as a board holds them.</summary>
    public ImmutableArray<int> ColourGrid()
    {
        var grid = new int[BoardGeometry.CellCount];
        for (var cell = 0; cell < grid.Length; cell++)
            grid[cell] = ColourAt(cell);
        return [.. grid];
    }

    /// <inheritdoc/>
    public bool Equals(Layout? other) =>
        other is not null && Placements.Length == other.Placements.Length
        && Placements.OrderBy(p => p.Piece).SequenceEqual(other.Placements.OrderBy(p => p.Piece));

    /// <inheritdoc/>
    public override bool Equals(object? obj) => Equals(obj as Layout);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(Placements.Length, Covered);

    /// <summary>One placement per line, for messages.</summary>
    public override string ToString() => string.Join(Environment.NewLine, Placements);
}
