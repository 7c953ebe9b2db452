using Quorvalen.Rules.Board;
using Quorvalen.Rules.Pieces;

namespace Quorvalen.Rules.Reading;

/// <summary>
/// What the bot reads of the player's board, cell by cell in board order: which cells are covered and free, its
/// progress count, the squares found per colour, and the cells each of its draws may land on.
/// </summary>
public static class BoardReading
{
    /// <summary>Covered: a square of one of the player's pieces lies on the cell.</summary>
    public static bool IsCovered(CellView cell) => cell.Colour != -1;

    /// <summary>Free: not played, and no choose, help or wrong marker on it.</summary>
    public static bool IsFree(CellView cell) => !cell.Played && !cell.Chosen && !cell.HelpMarked && !cell.WrongMarked;

    /// <summary>Revealed hits, plus covered cells chosen in the running turn, plus help-marked cells.</summary>
    public static int ProgressCount(ReadOnlySpan<CellView> cells)
    {
        var p = 0;
        foreach (var cell in cells)
        {
            if (cell.RevealedHit)
                p++;
            if (cell.Chosen && IsCovered(cell))
                p++;
            if (cell.HelpMarked)
                p++;
        }

        return p;
    }

    /// <summary>Revealed hits per colour into <paramref name="found"/> (played covered cells; this turn's choices are not played yet).</summary>
    public static void FoundCounts(ReadOnlySpan<CellView> cells, Span<int> found)
    {
        if (found.Length < PieceRoster.ColourCount)
            throw new ArgumentException("One count per colour is needed.", nameof(found));
        found.Clear();
        foreach (var cell in cells)
        {
            if (cell.Played && PieceRoster.IsColour(cell.Colour))
                found[cell.Colour]++;
        }
    }

    /// <summary>Cells the free draw may land on.</summary>
    public static CellSet FreeCells(ReadOnlySpan<CellView> cells) => Where(cells, static c => IsFree(c));

    /// <summary>Cells a help, or the sure hit of the bot's end of turn, may land on: covered and free.</summary>
    public static CellSet HelpTargets(ReadOnlySpan<CellView> cells) => Where(cells, static c => IsCovered(c) && IsFree(c));

    /// <summary>Cells the hit draw may land on: covered and not played, whatever their markers.</summary>
    public static CellSet HitTargets(ReadOnlySpan<CellView> cells) => Where(cells, static c => IsCovered(c) && !c.Played);

    private static CellSet Where(ReadOnlySpan<CellView> cells, Func<CellView, bool> qualifies)
    {
        var set = CellSet.Empty;
        for (var id = 0; id < cells.Length && id < BoardGeometry.CellCount; id++)
        {
            if (qualifies(cells[id]))
                set = set.With(id);
        }

        return set;
    }
}
