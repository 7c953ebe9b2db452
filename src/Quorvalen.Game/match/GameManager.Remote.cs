using Quorvalen.Game.Menu;
using Quorvalen.Game.Net;

namespace Quorvalen.Game.Match;

public sealed partial class GameManager
{
    /// <summary>Most characters of an opponent's name that are kept; the name dialog never stores longer ones.</summary>
    public const int MaxOpponentNameLength = 12;

    /// <summary>Stores and shows the opponent's profile; the handler of "HandleInformationForOpponent".</summary>
    public void HandleInformationForOpponent(string name, int elo, int win, int lose)
    {
        var safe = OpponentName.MakeSafe(name, MaxOpponentNameLength, out var why);
        if (why is not null)
            Runtime.Log.Warning($"Opponent name made safe ({why}): \"{safe}\"");
        nameOpponent = safe;
        eloOpponent = elo;
        winOpponent = win;
        loseOpponent = lose;
        SetText(nameOpponentText, safe);
        SetText(eloOpponentText, "ELO: " + Num(elo));
        SetText(winLoseOpponentText, "W:" + Num(win) + " - L:" + Num(lose));
    }

    /// <summary>Sends the stored name, rating and record to the other player, kept by the room for a later joiner.</summary>
    public void HandleInformationForOpponent_RPC()
    {
        var profile = PlayerProfile.Of(Runtime);
        networkView?.Send(RemoteCalls.HandleInformationForOpponent, profile.NamePlayer, profile.Elo, profile.Win, profile.Lose);
    }

    /// <summary>Changes the move budget; the handler of "HandleCountMoves".</summary>
    public void HandleCountMoves(int value) => countMoves += value;

    /// <summary>Changes the move budget on both devices; runs here at once.</summary>
    public void HandleCountMoves_RPC(int value) => networkView?.Send(RemoteCalls.HandleCountMoves, value);

    /// <summary>Counts a turn begun; the handler of "HandleTurnGame".</summary>
    public void HandleTurnGame() => numberTurnGame += 1;

    /// <summary>Counts a turn begun on both devices; runs here at once.</summary>
    public void HandleTurnGame_RPC() => networkView?.Send(RemoteCalls.HandleTurnGame);

    /// <summary>Sets the running turn's elapsed time; the handler of "SetTimePerTurn".</summary>
    public void SetTimePerTurn(float time) => timePerTurn = time;

    /// <summary>Sends the running turn's elapsed time to the other player.</summary>
    public void SetTimePerTurn_RPC(float time) => networkView?.Send(RemoteCalls.SetTimePerTurn, time);

    /// <summary>Ends the match on both devices; runs here at once.</summary>
    public void SetEndGame_RPC()
    {
        if (networkView is null)
            SetEndGame();
        else
            networkView.Send(RemoteCalls.SetEndGame);
    }

    private void RegisterRemoteHandlers()
    {
        if (networkView is null)
            return;
        networkView.On(RemoteCalls.HandleInformationForOpponent, a => HandleInformationForOpponent(a.GetText(0), a.GetInt(1), a.GetInt(2), a.GetInt(3)));
        networkView.On(RemoteCalls.HandleCountMoves, a => HandleCountMoves(a.GetInt(0)));
        networkView.On(RemoteCalls.HandleTurnGame, _ => HandleTurnGame());
        networkView.On(RemoteCalls.SetTimePerTurn, a => SetTimePerTurn(a.GetFloat(0)));
        networkView.On(RemoteCalls.SetEndGame, _ => SetEndGame());
    }
}
