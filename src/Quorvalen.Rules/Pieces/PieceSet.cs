using System.Collections.Immutable;

namespace Quorvalen.Rules.Pieces;

/// <summary>
/// The piece set of a match, the same on both boards: the colour id and the shape variant of each piece, by
/// piece index. It is taken as given (it may come from the other device); <see cref="PieceSetRules"/> says
/// whether it is one a match can be played with.
/// </summary>
public sealed class PieceSet : IEquatable<PieceSet>
{
    /// <summary>A piece set from its colour and variant lists, entry k for piece k.</summary>
    public PieceSet(IEnumerable<int> colours, IEnumerable<int> variants)
    {
        ArgumentNullException.ThrowIfNull(colours);
        ArgumentNullException.ThrowIfNull(variants);
        Colours = [.. colours];
        Variants = [.. variants];
    }

    /// <summary>Colour id of piece k at index k.</summary>
    public ImmutableArray<int> Colours { get; }

    /// <summary>Shape variant of piece k at index k.</summary>
    public ImmutableArray<int> Variants { get; }

    /// <summary>The colour of piece <paramref name="piece"/>, or −1 when the set has none for it.</summary>
    public int ColourOf(int piece) => piece >= 0 && piece < Colours.Length ? Colours[piece] : -1;

    /// <summary>The shape variant of piece <paramref name="piece"/>, or −1 when the set has none for it.</summary>
    public int VariantOf(int piece) => piece >= 0 && piece < Variants.Length ? Variants[piece] : -1;

    /// <summary>The first piece of colour <paramref name="colour"/>, or −1.</summary>
    public int PieceOfColour(int colour) => Colours.IndexOf(colour);

    /// <inheritdoc/>
    public bool Equals(PieceSet? other) =>
        other is not null && Colours.SequenceEqual(other.Colours) && Variants.SequenceEqual(other.Variants);

    /// <inheritdoc/>
    public override bool Equals(object? obj) => Equals(obj as PieceSet);

    /// <inheritdoc/>
    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var c in Colours)
            hash.Add(c);
        foreach (var v in Variants)
            hash.Add(v);
        return hash.ToHashCode();
    }

    /// <summary>"colours [..] variants [..]", for messages.</summary>
    public override string ToString() => $"colours [{string.Join(", ", Colours)}] variants [{string.Join(", ", Variants)}]";
}
