using Quorvalen.Rules.Board;
using Quorvalen.Rules.Pieces;

namespace Quorvalen.Rules.Layouts;

/// <summary>
/// The automatic placement as a function: pieces largest first, each tried with its leader on a uniformly drawn
/// free cell until it fits (every square on the board, none on a taken cell); a run that has not placed all six
/// within its attempts starts over from an empty board. The board's placement run draws its cells through
/// <see cref="DrawLeaderCell"/>, so from the same stream both put every piece on the same cells; they part only
/// when the board's contact reports lag a step behind a piece's claim and its run spends a draw on a cell that
/// piece is about to take, which is rare with the standard shapes. Either way the layout is one
/// <see cref="LayoutRules"/> accepts.
/// </summary>
public static class LayoutGenerator
{
    /// <summary>
    /// Attempts a run makes before starting over: the board's run gives up after 12 s, trying one cell every
    /// two frames at 60 frames a second, after its 0.04 s settling wait.
    /// </summary>
    public const int AttemptsPerRun = 359;

    /// <summary>Runs tried before giving up on a catalogue whose pieces will not fit together.</summary>
    public const int MaxRuns = 1000;

    /// <summary>The cell a piece's leader is dropped on next: uniform over the cells no placed piece holds, −1 when there is none.</summary>
    public static int DrawLeaderCell<TRandom>(CellSet occupied, TRandom random)
        where TRandom : IRandomSource => CellDraw.Draw(occupied.Complement, random);

    /// <summary>A random layout of <paramref name="set"/>; throws for an unsound set, or when no run within <paramref name="maxRuns"/> places all six.</summary>
    public static Layout Generate<TRandom>(PieceSet set, ShapeCatalogue catalogue, TRandom random, int attemptsPerRun = AttemptsPerRun, int maxRuns = MaxRuns)
        where TRandom : IRandomSource
    {
        ArgumentNullException.ThrowIfNull(set);
        ArgumentNullException.ThrowIfNull(catalogue);
        if (random is null)
            throw new ArgumentNullException(nameof(random));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(attemptsPerRun);
        var fault = PieceSetRules.Check(set, catalogue);
        if (fault != PieceSetFault.None)
            throw new ArgumentException($"The piece set cannot be placed: {fault}.", nameof(set));

        for (var run = 0; run < maxRuns; run++)
        {
            if (TryRun(set, catalogue, random, attemptsPerRun) is { } layout)
                return layout;
        }

        throw new InvalidOperationException($"No layout of {set} within {maxRuns} runs.");
    }

    private static Layout? TryRun<TRandom>(PieceSet set, ShapeCatalogue catalogue, TRandom random, int attemptsPerRun)
        where TRandom : IRandomSource
    {
        var occupied = CellSet.Empty;
        var placements = new PiecePlacement[PieceRoster.Count];
        var attempts = 0;
        foreach (var piece in PieceRoster.PlacingOrder)
        {
            var shape = catalogue.ShapeOf(piece, set.Variants[piece]);
            while (true)
            {
                if (attempts++ == attemptsPerRun)
                    return null;
                var leader = DrawLeaderCell(occupied, random);
                if (!shape.TryCover(leader, out var cells) || cells.Overlaps(occupied))
                    continue;
                occupied = occupied.Union(cells);
                placements[piece] = new PiecePlacement(piece, set.Colours[piece], leader, cells.ToArray());
                break;
            }
        }

        return new Layout(placements);
    }
}
