/*
 * Checks that cell ids on the 7 x 7 board run row by row from 0 to 48, that id, row and column
 * convert both ways, and that places and ids outside are turned away.
 */
using Quorvalen.Rules.Board;

namespace Quorvalen.Rules.Tests.Board;

public class BoardGeometryTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(6, 0, 6)]
    [InlineData(7, 1, 0)]
    [InlineData(17, 2, 3)]
    [InlineData(24, 3, 3)]
    [InlineData(42, 6, 0)]
    [InlineData(48, 6, 6)]
    public void ACellIdIsRowTimesSevenPlusColumn_BothWays(int id, int row, int column)
    {
        Assert.Equal(row, BoardGeometry.RowOf(id));
        Assert.Equal(column, BoardGeometry.ColumnOf(id));
        Assert.Equal(id, BoardGeometry.CellAt(row, column));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(7, 0)]
    [InlineData(0, 7)]
    [InlineData(1, 7)] // would read as cell 14 if columns wrapped
    public void APlaceOffTheBoard_HasNoCell(int row, int column)
    {
        Assert.False(BoardGeometry.IsInside(row, column));
        // Row and column have to be range-checked separately: row 1, column 7 gives 1 * 7 + 7 =
        // 14, a valid id for another place.
        Assert.Equal(-1, BoardGeometry.CellAt(row, column));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(49)]
    public void AnIdOutsideTheBoard_IsNoCell(int id)
    {
        Assert.False(BoardGeometry.IsCell(id));
        Assert.Throws<ArgumentOutOfRangeException>(() => BoardGeometry.RowOf(id));
        Assert.Throws<ArgumentOutOfRangeException>(() => BoardGeometry.ColumnOf(id));
    }
}
