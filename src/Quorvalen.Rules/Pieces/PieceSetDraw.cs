using System.Collections.Immutable;

namespace Quorvalen.Rules.Pieces;

/// <summary>
/// The master client's draw of the piece set, draw for draw: a random order of the six colours, then one
/// variant per piece, the second six-square variant drawn again until it differs from the first.
/// </summary>
public static class PieceSetDraw
{
    /// <summary>A piece set drawn from <paramref name="random"/> for <paramref name="catalogue"/>.</summary>
    public static PieceSet Draw<TRandom>(ShapeCatalogue catalogue, TRandom random)
        where TRandom : IRandomSource
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        Span<int> counts = stackalloc int[PieceRoster.Count];
        for (var k = 0; k < PieceRoster.Count; k++)
            counts[k] = catalogue.VariantsFor(k).Length;
        var colours = DistinctValues(PieceRoster.ColourCount, [], random);
        return new PieceSet(colours, DrawVariants(counts, random));
    }

    /// <summary>
    /// The values the game's distinct draw appends to <paramref name="existing"/>: it draws values 0 to
    /// <paramref name="size"/> − 1, appends each new one, and stops at the first draw made once the list holds
    /// <paramref name="size"/> entries (that last draw is spent and dropped). With nothing existing the result is
    /// a uniform order of 0 to <paramref name="size"/> − 1.
    /// </summary>
    public static ImmutableArray<int> DistinctValues<TRandom>(int size, IReadOnlyList<int> existing, TRandom random)
        where TRandom : IRandomSource
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        ArgumentNullException.ThrowIfNull(existing);
        if (random is null)
            throw new ArgumentNullException(nameof(random));
        var all = new List<int>(existing);
        var added = ImmutableArray.CreateBuilder<int>();
        while (true)
        {
            var r = random.Next(0, size);
            if (all.Count == 0)
            {
                all.Add(r);
                added.Add(r);
                continue;
            }

            if (all.Count >= size)
                return added.ToImmutable();
            if (!all.Contains(r))
            {
                all.Add(r);
                added.Add(r);
            }
        }
    }

    /// <summary>
    /// One variant per piece, <paramref name="variantCounts"/>[k] being how many shapes piece k may take: the
    /// first five in piece order, then the second six-square one, drawn again while it equals the first (unless
    /// there is only one six-square shape, when no other could come).
    /// </summary>
    public static ImmutableArray<int> DrawVariants<TRandom>(ReadOnlySpan<int> variantCounts, TRandom random)
        where TRandom : IRandomSource
    {
        if (random is null)
            throw new ArgumentNullException(nameof(random));
        if (variantCounts.Length != PieceRoster.Count)
            throw new ArgumentException("One variant count per piece is needed.", nameof(variantCounts));
        var variants = new int[PieceRoster.Count];
        var last = 0;
        for (var k = 0; k < PieceRoster.Count - 1; k++)
        {
            last = random.Next(0, variantCounts[k]);
            variants[k] = last;
        }

        var sixes = variantCounts[PieceRoster.Count - 1];
        int second;
        do
            second = random.Next(0, sixes);
        while (second == last && sixes > 1);
        variants[PieceRoster.Count - 1] = second;
        return [.. variants];
    }
}
