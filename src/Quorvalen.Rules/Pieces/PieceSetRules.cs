namespace Quorvalen.Rules.Pieces;

/// <summary>Whether a piece set is one the piece-set draw could have made.</summary>
public static class PieceSetRules
{
    /// <summary>The first fault of <paramref name="set"/> against <paramref name="catalogue"/>, or <see cref="PieceSetFault.None"/>.</summary>
    public static PieceSetFault Check(PieceSet set, ShapeCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(set);
        ArgumentNullException.ThrowIfNull(catalogue);
        if (set.Colours.Length != PieceRoster.Count || set.Variants.Length != PieceRoster.Count)
            return PieceSetFault.WrongLength;
        Span<bool> seen = stackalloc bool[PieceRoster.ColourCount];
        foreach (var colour in set.Colours)
        {
            if (!PieceRoster.IsColour(colour) || seen[colour])
                return PieceSetFault.ColoursNotAPermutation;
            seen[colour] = true;
        }

        for (var k = 0; k < PieceRoster.Count; k++)
        {
            if (!catalogue.IsVariant(k, set.Variants[k]))
                return PieceSetFault.VariantOutOfRange;
        }

        return set.Variants[4] == set.Variants[5] ? PieceSetFault.SixSquareVariantsAlike : PieceSetFault.None;
    }
}
