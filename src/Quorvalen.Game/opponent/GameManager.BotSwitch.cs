using Quorvalen.Game.Opponent;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Match;

public sealed partial class GameManager
{
    // The bot takes the opponent's seat: its drawn name, record and rating are shown, its level follows from that
    // rating, and the hidden bot board is shown, which places the bot's pieces and hands their layout to the
    // opponent board on this device. The search step then makes the match ready and closes the room.
    partial void SwitchToBot(ref bool switched)
    {
        isBot = true;
        SetText(nameOpponentText, Runtime.Instances.Get<DatabaseManager>()?.currentName ?? "");
        var profile = BotProfile.Draw(Runtime.RandomFor(RandomUse.Bot));
        SetText(eloOpponentText, "ELO: " + Num(profile.Rating));
        SetText(winLoseOpponentText, "W:" + Num(profile.Wins) + " - L:" + Num(profile.Losses));
        levelBot = profile.Level;

        // From here on the match is played on this device alone: nothing of it leaves for the room, and a
        // player who still gets in before the room closes cannot change the bot's layout, the move budget or the names.
        networkView?.DetachFromRoom();
        playerParentTable?.View?.DetachFromRoom();

        if (tableBot is null)
            Runtime.Log.Error("The scene has no bot board: the bot cannot place its pieces.");
        tableBot?.SetActive(true);
        switched = true;
        Runtime.Log.Info($"No opponent came: playing the bot \"{nameOpponentText?.Text}\", rating {profile.Rating}, level {levelBot}.");
    }
}
