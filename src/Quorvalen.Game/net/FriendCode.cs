using Quorvalen.Engine;

namespace Quorvalen.Game.Net;

/// <summary>
/// The short code two friends share to meet: six characters from an alphabet without the look-alikes (no I, L, O,
/// 0 or 1), so that a code read aloud or copied by hand arrives as it was made.
/// </summary>
public static class FriendCode
{
    /// <summary>The characters a code is made of.</summary>
    public const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    /// <summary>Characters in a code.</summary>
    public const int Length = 6;

    /// <summary>A new code drawn from <paramref name="random"/>.</summary>
    public static string Make(RandomSource random)
    {
        Span<char> code = stackalloc char[Length];
        for (var i = 0; i < Length; i++)
            code[i] = Alphabet[random.Range(0, Alphabet.Length)];
        return new string(code);
    }

    /// <summary>The code in <paramref name="typed"/>, upper-cased and without spaces or dashes, or null when it is not
    /// one (wrong length, a character outside the alphabet).</summary>
    public static string? Read(string? typed)
    {
        if (typed is null)
            return null;
        Span<char> code = stackalloc char[Length];
        var n = 0;
        foreach (var c in typed)
        {
            if (c is ' ' or '-')
                continue;
            var upper = char.ToUpperInvariant(c);
            if (n == Length || !Alphabet.Contains(upper, StringComparison.Ordinal))
                return null;
            code[n++] = upper;
        }

        return n == Length ? new string(code) : null;
    }

    /// <summary>Whether <paramref name="c"/> may be typed into a code field (lower case and separators included).</summary>
    public static bool CanType(char c) => c is ' ' or '-' || Alphabet.Contains(char.ToUpperInvariant(c), StringComparison.Ordinal);
}
