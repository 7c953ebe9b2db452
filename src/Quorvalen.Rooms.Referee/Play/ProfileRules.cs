using System.Globalization;

namespace Quorvalen.Rooms.Referee.Play;

/// <summary>
/// What a player may claim about itself before the opponent sees it: a name as the name entry takes them (3 to 12
/// characters, nothing invisible or control-like, not blank), a rating and a record a real history can make.
/// </summary>
internal static class ProfileRules
{
    public const int ShortestName = 3;
    public const int LongestName = 12;
    public const int LowestRating = -100_000;
    public const int HighestRating = 100_000;
    public const int MostResults = 10_000_000;

    public static bool IsValid(string? name, int rating, int wins, int losses) =>
        IsName(name) && rating is >= LowestRating and <= HighestRating && wins is >= 0 and <= MostResults && losses is >= 0 and <= MostResults;

    private static bool IsName(string? name)
    {
        if (name is null || name.Length < ShortestName || name.Length > LongestName || string.IsNullOrWhiteSpace(name))
            return false;
        for (var i = 0; i < name.Length; i++)
        {
            if (char.IsHighSurrogate(name[i]) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                i++;
                continue;
            }
            switch (CharUnicodeInfo.GetUnicodeCategory(name[i]))
            {
                case UnicodeCategory.Control:
                case UnicodeCategory.Format:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                case UnicodeCategory.Surrogate:
                case UnicodeCategory.PrivateUse:
                case UnicodeCategory.OtherNotAssigned:
                    return false;
            }
        }
        return true;
    }
}
