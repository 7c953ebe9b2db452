namespace Quorvalen.Rules.Rating;

/// <summary>
/// The rating: a number from 1000 changed by a fixed step per result, whoever the opponent was. A leave costs more
/// than a loss, and the player who stays wins, so the two sides of a left match do not balance.
/// </summary>
public static class Elo
{
    /// <summary>A new player's rating.</summary>
    public const int Start = 1000;

    /// <summary>Change for a win.</summary>
    public const int WinChange = 10;

    /// <summary>Change for a loss.</summary>
    public const int LoseChange = -7;

    /// <summary>Change for leaving or quitting a match that has begun.</summary>
    public const int LeaveChange = -15;

    /// <summary>The change <paramref name="result"/> makes.</summary>
    public static int ChangeFor(MatchResult result) => result switch
    {
        MatchResult.Win => WinChange,
        MatchResult.Loss => LoseChange,
        MatchResult.Left => LeaveChange,
        _ => throw new ArgumentOutOfRangeException(nameof(result), result, "Not a match result."),
    };

    /// <summary>The rating after <paramref name="result"/>, from <paramref name="rating"/>.</summary>
    public static int After(int rating, MatchResult result) => rating + ChangeFor(result);

    /// <summary>The rating a record of wins and losses (none of them left) makes from the start: 1000 + 10 × wins − 7 × losses.</summary>
    public static int FromRecord(int wins, int losses) => Start + (WinChange * wins) + (LoseChange * losses);
}
