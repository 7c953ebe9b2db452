using Quorvalen.Engine;

namespace Quorvalen.Game.Opponent;

/// <summary>The record a bot shows (wins, losses and the rating they make) and the level that rating gives it.</summary>
public readonly record struct BotProfile(int Wins, int Losses)
{
    /// <summary>Wins are drawn below this.</summary>
    public const int WinsLimit = 150;

    /// <summary>Losses are drawn from this many below the wins ...</summary>
    public const int LossesBelowWins = 35;

    /// <summary>... to this many above them.</summary>
    public const int LossesAboveWins = 9;

    /// <summary>The highest level, the one a bot rises to late in a match.</summary>
    public const int MaxLevel = 5;

    // Highest rating of levels 1 to 4; anything above the last is level 5.
    private static readonly int[] LevelCeilings = [1050, 1100, 1150, 1200];

    /// <summary>The rating the record makes: 10 per win, −7 per loss, from 1000.</summary>
    public int Rating => (10 * Wins) - (7 * Losses) + 1000;

    /// <summary>The level, 1 to 5, that the rating gives.</summary>
    public int Level => LevelFor(Rating);

    /// <summary>Draws the wins, then the losses around them (a negative draw counts as none).</summary>
    public static BotProfile Draw(RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var wins = random.Range(0, WinsLimit);
        var losses = random.Range(wins - LossesBelowWins, wins + LossesAboveWins + 1);
        return new BotProfile(wins, Math.Max(0, losses));
    }

    /// <summary>Level 1 up to 1050, 2 up to 1100, 3 up to 1150, 4 up to 1200, 5 above.</summary>
    public static int LevelFor(int rating)
    {
        for (var i = 0; i < LevelCeilings.Length; i++)
        {
            if (rating <= LevelCeilings[i])
                return i + 1;
        }

        return MaxLevel;
    }
}
