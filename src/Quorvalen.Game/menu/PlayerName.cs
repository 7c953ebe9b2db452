using Quorvalen.Engine;

namespace Quorvalen.Game.Menu;

/// <summary>
/// What the name dialog accepts: 3 to 12 text units once trimmed, nothing unprintable, and only characters the game's
/// fonts can draw (an emoji would be shown as '?' to the player and to every opponent).
/// </summary>
public static class PlayerName
{
    public const int MinLength = 3;
    public const int MaxLength = 12;

    /// <summary>The dialog's hint while nothing is wrong, and when a character cannot be shown.</summary>
    public const string Hint = "3 to 12 letters, shown to your opponents";
    public const string CannotShowHint = "Only letters, digits and common signs can be shown";

    /// <summary>The name to store for <paramref name="typed"/>, or null when it is refused.</summary>
    public static string? Accept(string? typed) => Check(typed).Name;

    /// <summary>The name to store for <paramref name="typed"/>, or why it is refused.</summary>
    public static (string? Name, NameProblem Problem) Check(string? typed)
    {
        var name = (typed ?? "").Trim();
        foreach (var c in name)
        {
            var category = char.GetUnicodeCategory(c);
            if (char.IsControl(c) || category is System.Globalization.UnicodeCategory.Format
                    or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator)
                return (null, NameProblem.Unprintable);
            if (!TextGlyphs.CanDraw(c))
                return (null, NameProblem.CannotShow);
        }

        if (name.Length < MinLength)
            return (null, NameProblem.TooShort);
        if (name.Length > MaxLength)
            return (null, NameProblem.TooLong);
        return (name, NameProblem.None);
    }
}
