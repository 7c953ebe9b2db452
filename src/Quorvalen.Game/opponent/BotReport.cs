using Quorvalen.Game.Match;

namespace Quorvalen.Game.Opponent;

/// <summary>The bot and help fields of the exit report.</summary>
public static class BotReport
{
    /// <summary>
    /// Adds "isBot", "levelBot", "maxHelpInGame" (helps still usable in the match) and "botName" (the name shown
    /// for the bot, or null when the opponent is not a bot).
    /// </summary>
    public static void AddTo(IDictionary<string, object?> fields, GameManager? gm)
    {
        ArgumentNullException.ThrowIfNull(fields);
        fields["isBot"] = gm?.isBot ?? false;
        fields["levelBot"] = gm?.Bot.levelBot ?? 0;
        fields["maxHelpInGame"] = gm?.Helps.maxHelpInGame ?? 0;
        fields["botName"] = gm is { isBot: true } ? gm.nameOpponentText?.Text : null;
    }
}
