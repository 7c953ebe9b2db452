namespace Quorvalen.Game.Platform;

/// <summary>
/// What a random draw is for. Each use draws from a stream of its own, all seeded from the run's one seed, so that
/// a menu colour, a bot's thought or an automatic player's tap never changes a layout or a rule's draw.
/// </summary>
public enum RandomUse
{
    /// <summary>The rules: the piece set, the layouts, the help's pick, the random fill of moves left over.</summary>
    Rules = 0,

    /// <summary>The bot: when it comes, its name and profile, its picks and its thinking delays.</summary>
    Bot = 1,

    /// <summary>Looks only: menu colours and names drawn for the player.</summary>
    Cosmetic = 2,

    /// <summary>The automatic player's pace and picks.</summary>
    AutoPlay = 3,
}
