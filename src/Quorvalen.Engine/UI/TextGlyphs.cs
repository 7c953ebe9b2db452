namespace Quorvalen.Engine;

/// <summary>
/// The characters the interface's fonts carry: Latin letters with their accents (for names), digits, punctuation and
/// the few symbols the game draws. A host loads exactly these; a text field can refuse anything else, which would
/// otherwise be drawn as '?'.
/// </summary>
public static class TextGlyphs
{
    private static readonly int[] Extra = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715];

    /// <summary>Every code point, in order.</summary>
    public static IReadOnlyList<int> Codepoints { get; } = Build();

    /// <summary>Whether <paramref name="c"/> can be drawn (never half of a surrogate pair: nothing beyond the basic plane is carried).</summary>
    public static bool CanDraw(char c) => c is >= ' ' and < '\u007F' or >= '\u00A0' and < '\u0180' || Array.IndexOf(Extra, c) >= 0;

    private static int[] Build()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        for (var c = 160; c < 384; c++)
            list.Add(c);
        list.AddRange(Extra);
        return [.. list];
    }
}
