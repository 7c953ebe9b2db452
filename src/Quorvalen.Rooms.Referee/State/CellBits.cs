using Quorvalen.Rules.Board;

namespace Quorvalen.Rooms.Referee.State;

/// <summary>Cell sets as the state keeps them: bit i for cell i.</summary>
internal static class CellBits
{
    public static ulong Of(CellSet cells)
    {
        var bits = 0UL;
        foreach (var cell in cells)
            bits |= 1UL << cell;
        return bits;
    }

    public static CellSet ToSet(ulong bits)
    {
        var cells = CellSet.Empty;
        for (var cell = 0; cell < BoardGeometry.CellCount; cell++)
        {
            if ((bits & (1UL << cell)) != 0)
                cells = cells.With(cell);
        }
        return cells;
    }
}
