namespace Quorvalen.Rules.Board;

/// <summary>
/// The 7 x 7 board and its cell ids: cell id = row × 7 + column, row 0 at the top and column 0 at the left,
/// so ids 0 to 48 run row by row.
/// </summary>
public static class BoardGeometry
{
    /// <summary>Cells along one side of a board.</summary>
    public const int Side = 7;

    /// <summary>Cells of a board, ids 0 to 48.</summary>
    public const int CellCount = Side * Side;

    /// <summary>Whether <paramref name="id"/> names a cell of the board.</summary>
    public static bool IsCell(int id) => id is >= 0 and < CellCount;

    /// <summary>Whether row <paramref name="row"/> and column <paramref name="column"/> lie on the board.</summary>
    public static bool IsInside(int row, int column) => row is >= 0 and < Side && column is >= 0 and < Side;

    /// <summary>The row of cell <paramref name="id"/>, 0 at the top.</summary>
    public static int RowOf(int id) => CheckedCell(id) / Side;

    /// <summary>The column of cell <paramref name="id"/>, 0 at the left.</summary>
    public static int ColumnOf(int id) => CheckedCell(id) % Side;

    /// <summary>The id of the cell at <paramref name="row"/> and <paramref name="column"/>, or −1 off the board.</summary>
    public static int CellAt(int row, int column) => IsInside(row, column) ? (row * Side) + column : -1;

    private static int CheckedCell(int id) =>
        IsCell(id) ? id : throw new ArgumentOutOfRangeException(nameof(id), id, "A cell id runs from 0 to 48.");
}
