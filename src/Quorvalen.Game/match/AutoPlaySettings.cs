namespace Quorvalen.Game.Match;

/// <summary>
/// Present among the engine's services when the local player is to play by itself (--autoplay): how long it
/// waits between its actions and how often it ends a turn early or withdraws a choice.
/// </summary>
public sealed class AutoPlaySettings
{
    /// <summary>Least seconds of game time between two actions.</summary>
    public float MinDelay { get; init; } = 0.4f;

    /// <summary>Most seconds of game time between two actions.</summary>
    public float MaxDelay { get; init; } = 1.2f;

    /// <summary>Chance, per action with a choice already made, of ending the turn early.</summary>
    public float EndTurnEarlyChance { get; init; } = 0.08f;

    /// <summary>Chance, per action with a choice already made, of withdrawing one.</summary>
    public float WithdrawChance { get; init; } = 0.1f;

    /// <summary>Chance, per action while helps are left in the match, of pressing the help button.</summary>
    public float HelpChance { get; init; } = 0.1f;

    /// <summary>
    /// Seconds of searching after which the player leaves through the return-home dialog and plays again (two copies
    /// that search at the very same moment each open a room of their own). Past the latest time the bot comes (20 s),
    /// so that a search alone ends against the bot, and the player gives up only when no bot can come either.
    /// </summary>
    public float GiveUpSearchSeconds { get; init; } = 30f;

    /// <summary>Seconds the player looks at the end panel or a notice before going back to the menu.</summary>
    public float LookAtResultSeconds { get; init; } = 3f;
}
