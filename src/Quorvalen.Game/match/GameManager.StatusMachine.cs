using System.Globalization;
using Quorvalen.Engine;

namespace Quorvalen.Game.Match;

/// <summary>The frame of the match controller and the status machine: search, ready, count-in, then play.</summary>
public sealed partial class GameManager
{
    /// <summary>Seconds of "START" before play begins; play begins in the first frame past it.</summary>
    public const float BeforeStartingSeconds = 2f;

    /// <summary>The "READY" text fades in over this many seconds, then holds for as long.</summary>
    public const float ReadyFadeSeconds = 0.5f;

    /// <summary>Seconds spent searching for a player, then seconds spent in Ready.</summary>
    public float time;

    /// <summary>Phase of the blinking "READY" text, 0 to 1 s.</summary>
    public float timeReadyAnimation;

    /// <summary>Seconds spent in BeforeStarting.</summary>
    public float time2;

    /// <summary>Extra seconds to wait for an opponent before a bot is used; drawn when the scene starts.</summary>
    public float timeExtraWaitingBot;

    private int shownTimerSeconds = -1;

    protected override void Update()
    {
        UpdateRetryNotice();
        if (maxHelpInGame != tempMaxHelpInGame)
        {
            WriteHelpCounter();
            tempMaxHelpInGame = maxHelpInGame;
        }

        if (numberTurnGame != tempNumberTurnGame)
        {
            SetText(numberTurnGameText, TurnText(numberTurnGame));
            tempNumberTurnGame = numberTurnGame;
        }

        if (IsOpponentGone())
        {
            opponentLeft = true;
            SetEndGame_RPC();
        }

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
            case StatusGame.EndGame:
                UpdateEndGame();
                break;
        }
    }

    private static readonly string[] Dots = ["", " .", " . .", " . . ."];
    private static readonly string[] SearchingTexts = [.. Dots.Select(d => "SEARCHING FOR PLAYER" + d)];

    /// <summary>The connecting dots at <paramref name="seconds"/> after the scene loaded: " ." 0 to 3 times, a step every third of a second.</summary>
    public static string ConnectingDots(float seconds) => Dots[DotCount(seconds)];

    private static int DotCount(float seconds) => Math.Clamp((int)MathF.Floor((seconds * 3f) % 4f), 0, 3);

    /// <summary>The connecting dots for the time since this scene loaded.</summary>
    public string GetConnectingDots() => ConnectingDots(Runtime.Time.TimeSinceSceneLoad);

    /// <summary>A timer as minutes and seconds, each at least two digits: 75.4 s is "01:15".</summary>
    public static string FormatTimer(float seconds)
    {
        var minutes = (int)(seconds / 60f);
        var secs = (int)(seconds % 60f);
        var whole = minutes * 60 + secs;
        if (whole >= 0 && whole < TimerTexts.Length)
            return TimerTexts[whole];
        return string.Create(CultureInfo.InvariantCulture, $"{minutes:00}:{secs:00}");
    }

    // A search gives way to the bot within 20 s: the texts of its first two minutes are made once, so a new
    // second shown allocates nothing.
    private static readonly string[] TimerTexts =
        [.. Enumerable.Range(0, 120).Select(s => string.Create(CultureInfo.InvariantCulture, $"{s / 60:00}:{s % 60:00}"))];

    // A match ends within about 35 turns: the counter's texts for far more are made once, so a new turn allocates nothing.
    private static readonly string[] TurnTexts = [.. Enumerable.Range(0, 200).Select(n => "TURN " + Num(n))];

    private static string TurnText(int turn) => turn >= 0 && turn < TurnTexts.Length ? TurnTexts[turn] : "TURN " + Num(turn);

    private bool RoomHoldsOnePlayer => roomClient is { InRoom: true } client && client.Players.Count == 1;

    // The remaining player wins when the other has left a match that had started against a human.
    private bool IsOpponentGone() =>
        RoomHoldsOnePlayer
        && statusGame is not (StatusGame.SearchingForPlayer or StatusGame.EndGame)
        && isStartGame
        && !isBot;

    // The text changes once a second; rebuilt only then, so the frame allocates nothing here.
    private void AdvanceTimer()
    {
        time += Runtime.Time.DeltaTime;
        var whole = (int)time;
        if (whole == shownTimerSeconds)
            return;
        shownTimerSeconds = whole;
        SetText(timeText, FormatTimer(time));
    }

    private void UpdateSearching()
    {
        AdvanceTimer();
        SetText(statusNetworkText, SearchingTexts[DotCount(Runtime.Time.TimeSinceSceneLoad)]);
        if (roomClient is { InRoom: true } client && client.Players.Count >= 2 && !isBot)
        {
            statusGame = StatusGame.Ready;
            client.CloseRoom();
            time = 0;
            shownTimerSeconds = -1;
        }
        else if (time >= SecondsBeforeBot + timeExtraWaitingBot && playerParentTable is { isFinishHoldAllBlock: true } && TrySwitchToBot())
        {
            DismissNoticeForBot();
            statusGame = StatusGame.Ready;
            roomClient?.CloseRoom();
            time = 0;
            shownTimerSeconds = -1;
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
        else if (RoomHoldsOnePlayer && !isBot)
        {
            // The other player left before both layouts were in: the match never began, so the way out costs nothing.
            ShowNotice(NoticeKind.OpponentLeftBeforeStart, null);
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
        markerPool?.ReserveDrawing();
        statusNetworkText?.GameObject.Parent?.Destroy();
        if (turnGame == TurnGame.YourTurn)
            statusTurnGame = StatusTurnGame.Start;
        playerParentTable?.HandleInvisibleAllBlock();
    }
}
