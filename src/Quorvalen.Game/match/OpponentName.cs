using System.Globalization;
using System.Text;

namespace Quorvalen.Game.Match;

/// <summary>Makes a name received from the other device fit to show: no control or format characters, a bounded length.</summary>
public static class OpponentName
{
    /// <summary>What is shown when nothing printable is left of a received name.</summary>
    public const string Fallback = "????????";

    /// <summary>
    /// The name with control, format and unpaired surrogate characters removed, trimmed, and cut to
    /// <paramref name="maxLength"/> text units without splitting a character; <paramref name="why"/> says what
    /// was changed, or is null when the name was fine as it came.
    /// </summary>
    public static string MakeSafe(string? name, int maxLength, out string? why)
    {
        why = null;
        name ??= "";
        var kept = new StringBuilder(Math.Min(name.Length, maxLength + 4));
        var dropped = 0;
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                kept.Append(c).Append(name[i + 1]);
                i++;
                continue;
            }

            var category = char.GetUnicodeCategory(c);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                dropped++;
                continue;
            }

            kept.Append(c);
        }

        var safe = kept.ToString().Trim();
        var reasons = new List<string>();
        if (dropped > 0)
            reasons.Add($"{dropped} control characters dropped");
        if (safe.Length > maxLength)
        {
            var cut = maxLength;
            if (cut > 0 && char.IsHighSurrogate(safe[cut - 1]))
                cut--;
            safe = safe[..cut].TrimEnd();
            reasons.Add($"cut to {maxLength} characters from {name.Length}");
        }

        if (safe.Length == 0)
        {
            safe = Fallback;
            reasons.Add("nothing printable left");
        }

        if (reasons.Count > 0)
            why = string.Join(", ", reasons);
        return safe;
    }
}
