using System.Collections.Immutable;

namespace Quorvalen.Rules.Pieces;

/// <summary>
/// The six pieces every board holds, by piece index 0 to 5 (block2, block3, block4, block5, block61, block62),
/// with 2, 3, 4, 5, 6 and 6 squares, 26 in all; and the six colour ids 0 to 5, one per piece.
/// </summary>
public static class PieceRoster
{
    /// <summary>Pieces on a board.</summary>
    public const int Count = 6;

    /// <summary>Colour ids, 0 to 5; a piece set gives each piece a different one.</summary>
    public const int ColourCount = 6;

    /// <summary>Squares of the six pieces together: the cells a complete layout covers.</summary>
    public const int SquareCount = 26;

    /// <summary>Squares of piece k, for k = 0 to 5.</summary>
    public static ImmutableArray<int> Sizes { get; } = [2, 3, 4, 5, 6, 6];

    /// <summary>The game's names of the pieces, by index.</summary>
    public static ImmutableArray<string> Names { get; } = ["block2", "block3", "block4", "block5", "block61", "block62"];

    /// <summary>Piece indices in the order the placement puts them down: largest first.</summary>
    public static ImmutableArray<int> PlacingOrder { get; } = [5, 4, 3, 2, 1, 0];

    /// <summary>Whether <paramref name="piece"/> is a piece index.</summary>
    public static bool IsPiece(int piece) => piece is >= 0 and < Count;

    /// <summary>Whether <paramref name="colour"/> is a colour id.</summary>
    public static bool IsColour(int colour) => colour is >= 0 and < ColourCount;

    /// <summary>Squares of piece <paramref name="piece"/>.</summary>
    public static int SizeOf(int piece) =>
        IsPiece(piece) ? Sizes[piece] : throw new ArgumentOutOfRangeException(nameof(piece), piece, "A piece index runs from 0 to 5.");
}
