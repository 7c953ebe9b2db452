using Quorvalen.Game.Opponent;

namespace Quorvalen.Game.Match;

public sealed partial class GameManager
{
    /// <summary>Seconds alone in the room before a bot may take the opponent's seat, not counting the drawn extra wait.</summary>
    public const float BotWaitingSeconds = 15f;

    /// <summary>Seconds the search has to last before a bot may come: 15 plus the extra wait drawn at scene start.</summary>
    public float BotDueAfter => BotWaitingSeconds + timeExtraWaitingBot;

    // Part of the search step once nobody else is in the room: the bot comes when the wait is over and the
    // player's own layout is accepted, whichever is later.
    private void SwitchToBotWhenDue()
    {
        if (isBot || time < BotDueAfter || playerParentTable is not { isFinishHoldAllBlock: true })
            return;
        SwitchToBot();
    }

    /// <summary>
    /// The bot takes the opponent's seat: its drawn name, record and rating are shown, its level follows from
    /// that rating, the room is closed, and the hidden bot board is shown, which places the bot's pieces and
    /// hands their layout to the opponent board on this device.
    /// </summary>
    public void SwitchToBot()
    {
        isBot = true;
        SetText(nameOpponentText, DatabaseManager.Instance?.currentName ?? "");
        var profile = BotProfile.Draw(Runtime.Random);
        SetText(eloOpponentText, "ELO: " + Num(profile.Rating));
        SetText(winLoseOpponentText, "W:" + Num(profile.Wins) + " - L:" + Num(profile.Losses));
        levelBot = profile.Level;
        statusGame = StatusGame.Ready;
        roomClient?.CloseRoom();

        // From here on the match is played on this device alone: nothing of it leaves for the room, and a
        // player who still gets in before the room closes cannot change the bot's layout, the move budget or the names.
        networkView?.DetachFromRoom();
        playerParentTable?.View?.DetachFromRoom();

        if (tableBot is null)
            Runtime.Log.Error("The scene has no bot board: the bot cannot place its pieces.");
        tableBot?.SetActive(true);
        time = 0;
        Runtime.Log.Info($"No opponent came: playing the bot \"{nameOpponentText?.Text}\", rating {profile.Rating}, level {levelBot}.");
    }
}
