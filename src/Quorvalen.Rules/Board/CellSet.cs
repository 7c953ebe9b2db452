using System.Numerics;
using System.Text;

namespace Quorvalen.Rules.Board;

/// <summary>
/// A set of cells of one board: 49 bits in one word, so that a state made of cell sets is a value that copies,
/// compares and hashes cheaply. Enumerates in board order.
/// </summary>
public readonly record struct CellSet
{
    private const ulong AllBits = (1UL << BoardGeometry.CellCount) - 1;

    private readonly ulong bits;

    private CellSet(ulong bits) => this.bits = bits;

    /// <summary>No cell.</summary>
    public static CellSet Empty => default;

    /// <summary>All 49 cells.</summary>
    public static CellSet All => new(AllBits);

    /// <summary>Cells in the set.</summary>
    public int Count => BitOperations.PopCount(bits);

    /// <summary>Whether the set holds no cell.</summary>
    public bool IsEmpty => bits == 0;

    /// <summary>The cells of the board not in this set.</summary>
    public CellSet Complement => new(~bits & AllBits);

    /// <summary>The set of the given cells; throws on an id that is not a cell.</summary>
    public static CellSet Of(params ReadOnlySpan<int> cells)
    {
        var set = Empty;
        foreach (var cell in cells)
            set = set.With(cell);
        return set;
    }

    /// <summary>The set of the given cells; throws on an id that is not a cell.</summary>
    public static CellSet Of(IEnumerable<int> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        var set = Empty;
        foreach (var cell in cells)
            set = set.With(cell);
        return set;
    }

    /// <summary>Whether <paramref name="cell"/> is in the set; false for an id that is not a cell.</summary>
    public bool Contains(int cell) => BoardGeometry.IsCell(cell) && (bits & (1UL << cell)) != 0;

    /// <summary>This set and <paramref name="cell"/>.</summary>
    public CellSet With(int cell) =>
        BoardGeometry.IsCell(cell)
            ? new CellSet(bits | (1UL << cell))
            : throw new ArgumentOutOfRangeException(nameof(cell), cell, "A cell id runs from 0 to 48.");

    /// <summary>This set without <paramref name="cell"/>.</summary>
    public CellSet Without(int cell) => BoardGeometry.IsCell(cell) ? new CellSet(bits & ~(1UL << cell)) : this;

    /// <summary>Cells in either set.</summary>
    public CellSet Union(CellSet other) => new(bits | other.bits);

    /// <summary>Cells in both sets.</summary>
    public CellSet Intersect(CellSet other) => new(bits & other.bits);

    /// <summary>Cells of this set that are not in <paramref name="other"/>.</summary>
    public CellSet Except(CellSet other) => new(bits & ~other.bits);

    /// <summary>Whether the two sets share a cell.</summary>
    public bool Overlaps(CellSet other) => (bits & other.bits) != 0;

    /// <summary>The cells in board order.</summary>
    public int[] ToArray()
    {
        var cells = new int[Count];
        var i = 0;
        foreach (var cell in this)
            cells[i++] = cell;
        return cells;
    }

    /// <summary>Walks the cells in board order without allocating.</summary>
    public Enumerator GetEnumerator() => new(bits);

    /// <summary>The cell ids, for messages: "{3, 4, 10}".</summary>
    public override string ToString()
    {
        var text = new StringBuilder("{");
        foreach (var cell in this)
        {
            if (text.Length > 1)
                text.Append(", ");
            text.Append(cell);
        }

        return text.Append('}').ToString();
    }

    /// <summary>Cells of a set in board order.</summary>
    public struct Enumerator
    {
        private ulong rest;

        internal Enumerator(ulong bits)
        {
            rest = bits;
            Current = -1;
        }

        /// <summary>The cell reached.</summary>
        public int Current { get; private set; }

        /// <summary>Steps to the next cell of the set.</summary>
        public bool MoveNext()
        {
            if (rest == 0)
                return false;
            Current = BitOperations.TrailingZeroCount(rest);
            rest &= rest - 1;
            return true;
        }
    }
}
