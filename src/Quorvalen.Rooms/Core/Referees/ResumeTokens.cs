using System.Security.Cryptography;

namespace Quorvalen.Rooms.Core.Referees;

/// <summary>
/// The tokens a player takes a held seat back with: 128 random bits, given once to the player and kept by the
/// store only as their hash, so that what is stored or logged cannot be used to take a seat.
/// </summary>
public static class ResumeTokens
{
    /// <summary>Characters of a token (hexadecimal).</summary>
    public const int Length = 32;

    /// <summary>A new token.</summary>
    public static string New() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Length / 2));

    /// <summary>What the store keeps of <paramref name="token"/>.</summary>
    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)));

    /// <summary>Whether <paramref name="token"/> has the shape of a token (so that junk costs no lookup).</summary>
    public static bool IsWellFormed(string? token)
    {
        if (token is not { Length: Length })
            return false;
        foreach (var c in token)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
                return false;
        }
        return true;
    }
}
