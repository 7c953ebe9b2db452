using System.Globalization;
using Quorvalen.Engine;

namespace Quorvalen.Game.Match;

public sealed partial class GameManager
{
    /// <summary>Seconds of "START" before play begins; play begins in the first frame past it.</summary>
    public const float BeforeStartingSeconds = 2f;

    /// <summary>Seconds a player has for one turn.</summary>
    public const int SecondsPerTurn = 15;

    /// <summary>The "READY" text fades in over this many seconds, then holds for as long.</summary>
    public const float ReadyFadeSeconds = 0.5f;

    protected override void Update()
    {
        if (maxHelpInGame != tempMaxHelpInGame)
        {
            WriteHelpCounter();
            tempMaxHelpInGame = maxHelpInGame;
        }

        if (numberTurnGame != tempNumberTurnGame)
        {
            SetText(numberTurnGameText, "TURN " + numberTurnGame.ToString(CultureInfo.InvariantCulture));
            tempNumberTurnGame = numberTurnGame;
        }

        if (IsOpponentGone())
            SetEndGame_RPC();

        UpdateReturnHomeDialog();

        switch (statusGame)
        {
            case StatusGame.SearchingForPlayer:
                UpdateSearching();
                break;
            case StatusGame.Ready:
                UpdateReady();
                break;
            case StatusGame.BeforeStarting:
                UpdateBeforeStarting();
                break;
            case StatusGame.Playing:
                UpdatePlaying();
                break;
        }
    }

    /// <summary>The connecting dots at <paramref name="seconds"/> after the scene loaded: " ." 0 to 3 times, a step every third of a second.</summary>
    public static string ConnectingDots(float seconds)
    {
        var n = (int)MathF.Floor((seconds * 3f) % 4f);
        return n switch
        {
            1 => " .",
            2 => " . .",
            3 => " . . .",
            _ => "",
        };
    }

    /// <summary>The connecting dots for the time since this scene loaded.</summary>
    public string GetConnectingDots() => ConnectingDots(Runtime.Time.TimeSinceSceneLoad);

    /// <summary>A timer as minutes and seconds, each at least two digits: 75.4 s is "01:15".</summary>
    public static string FormatTimer(float seconds)
    {
        var minutes = (int)(seconds / 60f);
        var secs = (int)(seconds % 60f);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + secs.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Sets the match's end; the handler of "SetEndGame".</summary>
    public void SetEndGame() => statusGame = StatusGame.EndGame;

    /// <summary>Hides the return-home dialog; bound to its cancelling control.</summary>
    public void ButtonCancelExitGame() => returnHomeCanvas?.SetActive(false);

    /// <summary>Ends the turn early; bound to the end-turn control.</summary>
    public void SetEndTurnDuringYourTurn()
    {
        if (statusTurnGame == StatusTurnGame.Choosing)
            statusTurnGame = StatusTurnGame.End;
    }

    // The remaining player wins when the other has left a match that had started against a human.
    private bool IsOpponentGone() =>
        roomClient is { InRoom: true } client
        && client.Players.Count == 1
        && statusGame is not (StatusGame.SearchingForPlayer or StatusGame.EndGame)
        && isStartGame
        && !isBot;

    private void UpdateReturnHomeDialog()
    {
        if (returnHomeCanvas is null)
            return;
        if (statusGame is StatusGame.Nothing or StatusGame.SearchingForPlayer)
        {
            if (Runtime.Input.EscapePressed && !returnHomeCanvas.ActiveSelf)
                returnHomeCanvas.SetActive(true);
        }
        else if (returnHomeCanvas.ActiveSelf)
        {
            returnHomeCanvas.SetActive(false);
        }
    }

    private void AdvanceTimer()
    {
        time += Runtime.Time.DeltaTime;
        SetText(timeText, FormatTimer(time));
    }

    private void UpdateSearching()
    {
        AdvanceTimer();
        SetText(statusNetworkText, "SEARCHING FOR PLAYER" + GetConnectingDots());
        if (roomClient is { InRoom: true } client && client.Players.Count >= 2 && !isBot)
        {
            statusGame = StatusGame.Ready;
            client.CloseRoom();
            time = 0;
        }
        else
        {
            SwitchToBotWhenDue();
        }
    }

    private void UpdateReady()
    {
        SetText(statusNetworkText, "READY");
        AdvanceTimer();

        timeReadyAnimation += Runtime.Time.DeltaTime;
        if (statusNetworkText is not null)
        {
            if (timeReadyAnimation <= ReadyFadeSeconds)
                statusNetworkText.Color = Color4.White.WithAlpha(timeReadyAnimation / ReadyFadeSeconds);
            else if (timeReadyAnimation <= 2 * ReadyFadeSeconds)
                statusNetworkText.Color = Color4.White;
        }

        if (timeReadyAnimation > 2 * ReadyFadeSeconds)
            timeReadyAnimation = 0;

        if (isStartGame)
        {
            timeSearchingForPlayer?.Destroy();
            statusGame = StatusGame.BeforeStarting;
        }
    }

    private void UpdateBeforeStarting()
    {
        if (statusNetworkText is not null)
        {
            statusNetworkText.Text = "START";
            statusNetworkText.Color = Color4.White;
        }

        time2 += Runtime.Time.DeltaTime;
        if (time2 <= BeforeStartingSeconds)
            return;
        statusGame = StatusGame.Playing;
        statusNetworkText?.GameObject.Parent?.Destroy();
        if (turnGame == TurnGame.YourTurn)
            statusTurnGame = StatusTurnGame.Start;
        playerParentTable?.HandleInvisibleAllBlock();
    }

    private void UpdatePlaying()
    {
        SetText(timePerTurnText, (SecondsPerTurn - (int)timePerTurn).ToString(CultureInfo.InvariantCulture));
        if (turnGame == TurnGame.OpponentTurn && isBot)
        {
            if (statusTurnGame != StatusTurnGame.End)
            {
                UpdateBotTurn();
            }
            else if (onceTime8)
            {
                StartSequence(HandleEndTurnBot());
                onceTime8 = false;
            }
        }
    }
}
