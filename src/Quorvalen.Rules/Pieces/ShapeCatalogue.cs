using System.Collections.Immutable;

namespace Quorvalen.Rules.Pieces;

/// <summary>
/// The shape variants of each piece size, 2 to 6 squares; a variant is a shape's position in its size's list.
/// Both six-square pieces take their variant from the one list of six-square shapes, which therefore holds at
/// least two, so that the two can always differ.
/// </summary>
public sealed class ShapeCatalogue
{
    /// <summary>The smallest piece size.</summary>
    public const int SmallestSize = 2;

    /// <summary>The largest piece size.</summary>
    public const int LargestSize = 6;

    private readonly ImmutableArray<ImmutableArray<PieceShape>> bySize;

    /// <summary>A catalogue from its shape lists; throws unless every list is non-empty, every shape has its list's size, and there are two six-square shapes or more.</summary>
    public ShapeCatalogue(IEnumerable<PieceShape> two, IEnumerable<PieceShape> three, IEnumerable<PieceShape> four, IEnumerable<PieceShape> five, IEnumerable<PieceShape> six)
    {
        bySize = [[.. two], [.. three], [.. four], [.. five], [.. six]];
        for (var size = SmallestSize; size <= LargestSize; size++)
        {
            var shapes = VariantsOfSize(size);
            if (shapes.IsEmpty)
                throw new ArgumentException($"The catalogue has no {size}-square shape.");
            if (shapes.Any(s => s.Size != size))
                throw new ArgumentException($"A shape of the {size}-square list does not have {size} squares.");
        }

        if (VariantsOfSize(LargestSize).Length < 2)
            throw new ArgumentException("The catalogue needs at least two six-square shapes.", nameof(six));
    }

    /// <summary>
    /// The game's own shapes, kept compact (2 x 2 and 2 x 3 boxes) so that a piece dropped on a random cell
    /// usually fits at its first tries. The order of the squares is the order of the template's squares.
    /// </summary>
    public static ShapeCatalogue Standard { get; } = new(
        [PieceShape.Of((0, 0), (1, 0)), PieceShape.Of((0, 0), (0, 1))],
        [PieceShape.Of((0, 0), (1, 0), (0, 1)), PieceShape.Of((0, 0), (1, 0), (1, 1))],
        [PieceShape.Of((0, 0), (1, 0), (0, 1), (1, 1))],
        [PieceShape.Of((0, 0), (1, 0), (2, 0), (0, 1), (1, 1)), PieceShape.Of((0, 0), (1, 0), (0, 1), (1, 1), (0, 2))],
        [PieceShape.Of((0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1)), PieceShape.Of((0, 0), (1, 0), (0, 1), (1, 1), (0, 2), (1, 2))]);

    /// <summary>The shapes of <paramref name="size"/> squares, by variant.</summary>
    public ImmutableArray<PieceShape> VariantsOfSize(int size) =>
        size is >= SmallestSize and <= LargestSize
            ? bySize[size - SmallestSize]
            : throw new ArgumentOutOfRangeException(nameof(size), size, "Pieces have 2 to 6 squares.");

    /// <summary>The shapes piece <paramref name="piece"/> may take, by variant.</summary>
    public ImmutableArray<PieceShape> VariantsFor(int piece) => VariantsOfSize(PieceRoster.SizeOf(piece));

    /// <summary>Whether <paramref name="variant"/> is a shape variant of piece <paramref name="piece"/>.</summary>
    public bool IsVariant(int piece, int variant) =>
        PieceRoster.IsPiece(piece) && variant >= 0 && variant < VariantsFor(piece).Length;

    /// <summary>The shape of piece <paramref name="piece"/> in variant <paramref name="variant"/>.</summary>
    public PieceShape ShapeOf(int piece, int variant) =>
        IsVariant(piece, variant)
            ? VariantsFor(piece)[variant]
            : throw new ArgumentOutOfRangeException(nameof(variant), variant, $"Not a shape variant of piece {piece}.");
}
