namespace Quorvalen.Game.Match;

/// <summary>
/// The bot's share of the match controller: its fields and the three places where the status and turn machines
/// hand over to it. Each hand-over is a partial method, so the machines keep their shape whether or not the bot
/// opponent is built in: without it, the search simply goes on past the waiting time.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Seconds of searching, before the extra drawn wait, after which a bot may take the opponent's place.</summary>
    public const float SecondsBeforeBot = 15f;

    public int levelBot;
    public int maxHelpInGameBot = 3;
    public int countHelpUsedBot;
    public int countTableChoosedBot;
    public float timeBotChoosing;
    public float maxTimeBotChoosing;
    public float percentUseHelpBot;
    public bool isUseHelpBot;
    public bool isCorrectBlockBot;
    public bool isHandleLastBlock;

    /// <summary>The bot's turn-opening steps are pending.</summary>
    public bool onceTime5 = true;
    public bool onceTime6;
    public bool onceTime7;

    /// <summary>The bot's end-of-turn sequence is pending.</summary>
    public bool onceTime8;

    // Sets isBot, fills the opponent's texts, sets levelBot and shows tableBot; leaves switched false when no bot is built in.
    partial void SwitchToBot(ref bool switched);

    // One frame of the bot's turn, while the opponent's turn is not in End.
    partial void PlayBotTurnFrame();

    // Starts HandleEndTurnBot.
    partial void StartBotEndOfTurn();

    private bool TrySwitchToBot()
    {
        var switched = false;
        SwitchToBot(ref switched);
        return switched;
    }
}
