namespace Quorvalen.Rules.Pieces;

/// <summary>Why a piece set cannot serve a match.</summary>
public enum PieceSetFault
{
    /// <summary>The set is sound.</summary>
    None,

    /// <summary>The set does not hold exactly six colours and six variants.</summary>
    WrongLength,

    /// <summary>The colours are not each of 0 to 5 exactly once, so a colour would not name one piece.</summary>
    ColoursNotAPermutation,

    /// <summary>A variant is not a shape of its piece's size in the catalogue.</summary>
    VariantOutOfRange,

    /// <summary>The two six-square pieces have the same variant.</summary>
    SixSquareVariantsAlike,
}
