using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Match;

namespace Quorvalen.Game.Opponent;

/// <summary>
/// What the bot reads of the player's board: the progress count, the found counts per colour, and its three
/// random draws. Each draw takes cell ids uniformly until the drawn cell qualifies, so every qualifying cell is
/// equally likely; a draw with no qualifying cell returns −1 instead of searching forever.
/// </summary>
public static class PlayerBoardReading
{
    /// <summary>Covered: a square of one of the player's pieces lies on the cell.</summary>
    public static bool IsCovered(Table cell) => cell.idColorBlock != -1;

    /// <summary>Free: not played, and no choose, help or wrong marker on it.</summary>
    public static bool IsFree(Table cell) =>
        !cell.isChoosed && cell.chooseGO is null && cell.helpGO is null && cell.wrongGo is null;

    // Made with the type rather than at a draw's first use, so that no pick late in a match makes one.
    private static readonly Func<Table, bool> FreeCell = IsFree;
    private static readonly Func<Table, bool> CoveredFreeCell = c => IsCovered(c) && IsFree(c);
    private static readonly Func<Table, bool> CoveredUnplayedCell = c => IsCovered(c) && !c.isChoosed;

    /// <summary>Revealed hits, plus covered cells chosen in the running turn, plus help-marked cells.</summary>
    public static int ProgressCount(List<Table> cells)
    {
        var p = 0;
        foreach (var cell in cells)
        {
            if (cell.isChoosedRight)
                p++;
            if (cell.chooseGO is not null && IsCovered(cell))
                p++;
            if (cell.helpGO is not null)
                p++;
        }

        return p;
    }

    /// <summary>Revealed hits per colour (played covered cells; choices of the running turn are not played yet).</summary>
    public static void FoundCounts(List<Table> cells, Span<int> found)
    {
        found.Clear();
        foreach (var cell in cells)
        {
            if (cell.isChoosed && cell.idColorBlock is >= 0 and < BoardModel.ColourCount)
                found[cell.idColorBlock]++;
        }
    }

    /// <summary>A free cell.</summary>
    public static int FreeDraw(List<Table> cells, RandomSource random) => Draw(cells, random, FreeCell);

    /// <summary>A covered free cell: a square a help may point out, or the sure hit of the bot's end of turn.</summary>
    public static int HelpDraw(List<Table> cells, RandomSource random) =>
        Draw(cells, random, CoveredFreeCell);

    /// <summary>A covered, unplayed cell, whatever its markers.</summary>
    public static int HitDraw(List<Table> cells, RandomSource random) =>
        Draw(cells, random, CoveredUnplayedCell);

    /// <summary>Uniform cell ids until one qualifies; −1 when none does.</summary>
    public static int Draw(List<Table> cells, RandomSource random, Func<Table, bool> qualifies)
    {
        ArgumentNullException.ThrowIfNull(cells);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(qualifies);
        var any = false;
        foreach (var cell in cells)
        {
            if (qualifies(cell))
            {
                any = true;
                break;
            }
        }

        if (!any)
            return -1;
        while (true)
        {
            var id = random.Range(0, cells.Count);
            if (qualifies(cells[id]))
                return id;
        }
    }
}
