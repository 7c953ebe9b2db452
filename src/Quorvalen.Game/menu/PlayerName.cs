namespace Quorvalen.Game.Menu;

/// <summary>What the name dialog accepts: 3 to 12 text units once trimmed, and nothing unprintable.</summary>
public static class PlayerName
{
    public const int MinLength = 3;
    public const int MaxLength = 12;

    /// <summary>The name to store for <paramref name="typed"/>, or null when it is refused.</summary>
    public static string? Accept(string? typed)
    {
        var name = (typed ?? "").Trim();
        if (name.Length is < MinLength or > MaxLength)
            return null;
        foreach (var c in name)
        {
            var category = char.GetUnicodeCategory(c);
            if (char.IsControl(c) || category is System.Globalization.UnicodeCategory.Format
                    or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator)
                return null;
        }

        return name;
    }
}
