using Quorvalen.Engine;
using Quorvalen.Game.Net;

namespace Quorvalen.Game.Match;

/// <summary>
/// The turn machine inside Playing: opening each turn once, the 15-second timer, the move budget and its
/// indicators, and handing the turn to its end-of-turn sequence.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Seconds a player has for one turn.</summary>
    public const int SecondsPerTurn = 15;

    /// <summary>Moves of a full turn.</summary>
    public const int MovesPerTurn = 3;

    /// <summary>Moves left in the current turn; kept equal on both devices by "HandleCountMoves".</summary>
    public int countMoves = MovesPerTurn;

    /// <summary>Turns begun so far, both players' together.</summary>
    public int numberTurnGame;

    /// <summary>Turn number last written to the turn text.</summary>
    public int tempNumberTurnGame = -1;

    /// <summary>Seconds spent in the running turn.</summary>
    public float timePerTurn;

    /// <summary>Value of <see cref="timePerTurn"/> last sent to the other device.</summary>
    public float tempTimePerTurn;

    /// <summary>The opening steps of this device's next turn are pending.</summary>
    public bool onceTime1 = true;

    /// <summary>The opponent-turn banner of the next opponent turn is pending.</summary>
    public bool onceTime2 = true;

    /// <summary>The end-of-turn sequence of this device's running turn is pending.</summary>
    public bool onceTime3 = true;

    private int shownCountdown = -1;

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

    /// <summary>Ends this device's own turn early; bound to the end-turn control. The bot's turn is not this device's to end.</summary>
    public void SetEndTurnDuringYourTurn()
    {
        if (CanEndTurnNow)
            statusTurnGame = StatusTurnGame.End;
    }

    /// <summary>Whether ending the turn early would do anything now: only in this device's own choosing.</summary>
    public bool CanEndTurnNow => turnGame == TurnGame.YourTurn && statusTurnGame == StatusTurnGame.Choosing;

    /// <summary>Whether move indicator i (0 to 2) is on for <paramref name="moves"/> moves left; null leaves it as it is.</summary>
    public static bool? IndicatorOn(int moves, int i) => moves is >= 0 and <= MovesPerTurn ? i >= MovesPerTurn - moves : null;

    private ReusedSequence? endTurn;

    private void UpdatePlaying()
    {
        var countdown = SecondsPerTurn - (int)timePerTurn;
        if (countdown != shownCountdown)
        {
            shownCountdown = countdown;
            SetText(timePerTurnText, Num(countdown));
        }

        if (turnGame == TurnGame.OpponentTurn)
        {
            if (statusTurnGame != StatusTurnGame.End)
            {
                if (onceTime2)
                {
                    StartSequence(OpponentTurnBanner);
                    onceTime1 = true;
                    onceTime2 = false;
                    onceTime5 = true;
                    onceTime6 = false;
                }

                if (isBot)
                    PlayBotTurnFrame();
                ShowMoveIndicators(opponentTurnUI, countMoves);
            }
            else if (onceTime8)
            {
                StartBotEndOfTurn();
                onceTime8 = false;
            }

            return;
        }

        switch (statusTurnGame)
        {
            case StatusTurnGame.Start when onceTime1:
                OpenYourTurn();
                break;
            case StatusTurnGame.Choosing:
                UpdateChoosing();
                break;
            case StatusTurnGame.End when onceTime3:
                StartSequence(endTurn ??= new ReusedSequence(HandleEndTurn));
                onceTime3 = false;
                listIDTableHelp.Clear();
                break;
        }
    }

    private void OpenYourTurn()
    {
        HandleTurnGame_RPC();
        StartSequence(YourTurnBanner);
        onceTime1 = false;
        onceTime2 = true;
        onceTime3 = true;
        countTableChoosed = 0;
        foreach (var cell in EnemyCells)
        {
            if (cell.isChoosed)
                countTableChoosed++;
        }

        countHelpUsed = 0;
        timePerTurn = 0;
        SetTimePerTurn_RPC(0);
    }

    private void UpdateChoosing()
    {
        timePerTurn += Runtime.Time.DeltaTime;
        if (timePerTurn != tempTimePerTurn)
        {
            SetTimePerTurn_RPC(timePerTurn);
            tempTimePerTurn = timePerTurn;
        }

        if (timePerTurn >= SecondsPerTurn)
        {
            timePerTurn = 0;
            SetTimePerTurn_RPC(0);
            statusTurnGame = StatusTurnGame.End;
        }

        ShowMoveIndicators(yourTurnUI, countMoves);
        if (countMoves is >= 0 and <= MovesPerTurn && (countMoves == 0 || countHelpUsed == countMoves))
            statusTurnGame = StatusTurnGame.End;
    }

    private static void ShowMoveIndicators(GameObject? banner, int moves)
    {
        for (var i = 0; i < MovesPerTurn; i++)
        {
            if (IndicatorOn(moves, i) is bool on && MoveIndicator(banner, i) is { } indicator && indicator.ActiveSelf != on)
                indicator.SetActive(on);
        }
    }

    // Indicator i is the first child of child i of the banner's child 1.
    private static GameObject? MoveIndicator(GameObject? banner, int i)
    {
        if (banner is not { ChildCount: > 1 })
            return null;
        var moves = banner.GetChild(1);
        if (moves.ChildCount <= i || moves.GetChild(i).ChildCount == 0)
            return null;
        return moves.GetChild(i).GetChild(0);
    }

    private static void ShowAllMoveIndicators(GameObject? banner)
    {
        for (var i = 0; i < MovesPerTurn; i++)
            MoveIndicator(banner, i)?.SetActive(true);
    }
}
