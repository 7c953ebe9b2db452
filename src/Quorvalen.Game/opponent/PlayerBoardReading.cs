using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Match;
using Quorvalen.Rules.Board;
using Quorvalen.Rules.Reading;

namespace Quorvalen.Game.Opponent;

/// <summary>
/// What the bot reads of the player's board: the progress count, the found counts per colour, and its three
/// random draws, all read by the rules from a view of the cells. Each draw takes cell ids uniformly until the
/// drawn cell qualifies, so every qualifying cell is equally likely; a draw with no qualifying cell returns −1
/// instead of searching forever.
/// </summary>
public static class PlayerBoardReading
{
    /// <summary>Covered: a square of one of the player's pieces lies on the cell.</summary>
    public static bool IsCovered(Table cell) => BoardReading.IsCovered(View(cell));

    /// <summary>Free: not played, and no choose, help or wrong marker on it.</summary>
    public static bool IsFree(Table cell) => BoardReading.IsFree(View(cell));

    /// <summary>Revealed hits, plus covered cells chosen in the running turn, plus help-marked cells.</summary>
    public static int ProgressCount(List<Table> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        Span<CellView> view = stackalloc CellView[BoardModel.CellCount];
        return BoardReading.ProgressCount(Read(cells, view));
    }

    /// <summary>Revealed hits per colour (played covered cells; choices of the running turn are not played yet).</summary>
    public static void FoundCounts(List<Table> cells, Span<int> found)
    {
        ArgumentNullException.ThrowIfNull(cells);
        Span<CellView> view = stackalloc CellView[BoardModel.CellCount];
        BoardReading.FoundCounts(Read(cells, view), found);
    }

    /// <summary>A free cell.</summary>
    public static int FreeDraw(List<Table> cells, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(cells);
        Span<CellView> view = stackalloc CellView[BoardModel.CellCount];
        return CellDraw.Draw(BoardReading.FreeCells(Read(cells, view)), new RulesRandom(random));
    }

    /// <summary>A covered free cell: a square a help may point out, or the sure hit of the bot's end of turn.</summary>
    public static int HelpDraw(List<Table> cells, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(cells);
        Span<CellView> view = stackalloc CellView[BoardModel.CellCount];
        return CellDraw.Draw(BoardReading.HelpTargets(Read(cells, view)), new RulesRandom(random));
    }

    /// <summary>A covered, unplayed cell, whatever its markers.</summary>
    public static int HitDraw(List<Table> cells, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(cells);
        Span<CellView> view = stackalloc CellView[BoardModel.CellCount];
        return CellDraw.Draw(BoardReading.HitTargets(Read(cells, view)), new RulesRandom(random));
    }

    /// <summary>Uniform cell ids until one qualifies; −1 when none does.</summary>
    public static int Draw(List<Table> cells, RandomSource random, Func<Table, bool> qualifies)
    {
        ArgumentNullException.ThrowIfNull(cells);
        ArgumentNullException.ThrowIfNull(qualifies);
        var qualifying = CellSet.Empty;
        for (var id = 0; id < cells.Count && id < BoardModel.CellCount; id++)
        {
            if (qualifies(cells[id]))
                qualifying = qualifying.With(id);
        }

        return CellDraw.Draw(qualifying, new RulesRandom(random));
    }

    /// <summary>What the rules see of one cell.</summary>
    public static CellView View(Table cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        return new CellView(cell.idColorBlock, cell.isChoosed, cell.isChoosedRight, cell.chooseGO is not null, cell.helpGO is not null, cell.wrongGo is not null);
    }

    // The board's cells in board order (a list is indexed by cell id), as many as a board has.
    private static ReadOnlySpan<CellView> Read(List<Table> cells, Span<CellView> view)
    {
        var n = Math.Min(cells.Count, view.Length);
        for (var id = 0; id < n; id++)
            view[id] = View(cells[id]);
        return view[..n];
    }
}
