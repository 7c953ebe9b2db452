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

    /// <summary>Seconds of searching, before the extra drawn wait, after which a bot may take the opponent's place.</summary>
    public const float SecondsBeforeBot = 15f;

    /// <summary>The status line while the search runs on this device, with no room service.</summary>
    public const string OfflineText = "OFFLINE MATCH";

    private static readonly string[] Dots = ["", " .", " . .", " . . ."];
    private static readonly string[] SearchingTexts = [.. Dots.Select(d => "SEARCHING FOR PLAYER" + d)];

    // A search gives way to the bot within 20 s: the texts of its first two minutes are made once, so a new
    // second shown allocates nothing.
    private static readonly string[] TimerTexts =
        [.. Enumerable.Range(0, 120).Select(s => string.Create(CultureInfo.InvariantCulture, $"{s / 60:00}:{s % 60:00}"))];

    private int shownTimerSeconds = -1;

    // Set in a private room (a friend code, a rematch): no bot comes, and the status line names who is awaited.
    private string[]? privateWaitTexts;

    /// <summary>Whether the match waits on the other player's side only (a friend who has not come to the private room,
    /// an answer to REMATCH): a host racing game time paces these frames to the wire.</summary>
    public bool WaitsOnOtherPlayer =>
        (privateWaitTexts is not null && statusGame == StatusGame.SearchingForPlayer) || Rematch.State == RematchState.Waiting;

    private void SetUpPrivateWait(Net.PrivateMatch? room)
    {
        if (room is null)
            return;
        var who = room.Code is { } code ? "WAITING FOR YOUR FRIEND  ·  CODE " + code : "WAITING FOR YOUR OPPONENT";
        privateWaitTexts = [.. Dots.Select(d => who + d)];
    }

    /// <summary>Seconds spent searching for a player, then seconds spent in Ready.</summary>
    public float time { get; private set; }

    /// <summary>Phase of the blinking "READY" text, 0 to 1 s.</summary>
    public float timeReadyAnimation { get; private set; }

    /// <summary>Seconds spent in BeforeStarting.</summary>
    public float time2 { get; private set; }

    /// <summary>Extra seconds to wait for an opponent before a bot is used; drawn when the scene starts.</summary>
    public float timeExtraWaitingBot { get; private set; }

    /// <summary>The search runs on this device: the room service could not be reached, or went away while searching.
    /// Nobody can join; the bot takes the seat after the usual wait. Set once, never cleared in a scene.</summary>
    public bool isOffline { get; private set; }

    /// <summary>The connecting dots at <paramref name="seconds"/> after the scene loaded: " ." 0 to 3 times, a step every third of a second.</summary>
    public static string ConnectingDots(float seconds) => Dots[DotCount(seconds)];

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

    /// <summary>The room has been joined: the search panel shows and the search for an opponent begins.</summary>
    public void StartSearchingForPlayer()
    {
        timeSearchingForPlayer?.SetActive(true);
        statusGame = StatusGame.SearchingForPlayer;
    }

    /// <summary>Both layouts are accepted (against the bot: its board is gone), so play may begin, and the match
    /// counts from now on.</summary>
    public void MarkBoardStarted()
    {
        if (isStartGame || End.Abandoned)
            return;
        isStartGame = true;
        End.MatchCounts();
    }

    /// <summary>
    /// Goes on searching on this device, as the master client of a room of its own would: before a room was joined,
    /// the player's board draws its own piece set and the search starts; while searching, it goes on. Returns whether
    /// the search now runs here. Once the bot has the seat, or another player has come, nothing changes.
    /// </summary>
    internal bool GoOffline(string why)
    {
        if (isOffline)
            return true;
        if (isBot || statusGame is not (StatusGame.Nothing or StatusGame.SearchingForPlayer))
            return false;
        isOffline = true;
        Runtime.Log.Info("Offline match: " + why + "; the bot will take the seat.");
        Notices.DismissForBot();
        if (statusGame == StatusGame.Nothing)
        {
            turnGame = TurnGame.YourTurn;
            playerParentTable?.DrawOwnPieceSet();
            StartSearchingForPlayer();
        }

        return true;
    }

    /// <summary>Sets the match's end; the handler of "SetEndGame".</summary>
    public void SetEndGame() => statusGame = StatusGame.EndGame;

    /// <summary>Ends the match on both devices; runs here at once.</summary>
    public void SetEndGame_RPC()
    {
        if (networkView is null)
            SetEndGame();
        else
            networkView.Send(Net.RemoteCalls.SetEndGame);
    }

    protected override void Update()
    {
        Notices.ShowHeldNotice();
        if (isNotCounted)
        {
            // Nothing more happens in the match; its notice still answers the back key.
            End.UpdateReturnHomeDialog();
            return;
        }

        Notices.UpdateOpponentAway();
        Helps.UpdateCounter();
        if (numberTurnGame != tempNumberTurnGame)
        {
            SetText(numberTurnGameText, TurnText(numberTurnGame));
            tempNumberTurnGame = numberTurnGame;
        }

        if (IsOpponentGone())
        {
            End.OpponentLeft();
            SetEndGame_RPC();
        }

        End.UpdateReturnHomeDialog();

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
                End.UpdateEndGame();
                Rematch.Update();
                break;
        }
    }

    private static int DotCount(float seconds) => Math.Clamp((int)MathF.Floor((seconds * 3f) % 4f), 0, 3);

    private bool RoomHoldsOnePlayer => roomClient is { InRoom: true } client && client.Players.Count == 1;

    // The remaining player wins when the other has left a match under way against a human. Before the first turn
    // the leaver pays nothing, so the one who stays wins nothing either (see UpdateReady and UpdateBeforeStarting).
    private bool IsOpponentGone() =>
        RoomHoldsOnePlayer
        && statusGame == StatusGame.Playing
        && isStartGame
        && !isBot
        && !isRefereed;

    // The match ended before its first turn (the other player left, or the connection did): it goes no further, and
    // the way out costs nothing.
    private bool EndedBeforePlay()
    {
        if (End.Abandoned)
            return true;
        // Refereed, the service says when a match ends before it began.
        if (!RoomHoldsOnePlayer || isBot || isRefereed)
            return false;
        End.AbandonBeforePlay(NoticeKind.OpponentLeftBeforeStart, null);
        return true;
    }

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
        SetText(statusNetworkText, isOffline ? OfflineText : (privateWaitTexts ?? SearchingTexts)[DotCount(Runtime.Time.TimeSinceSceneLoad)]);
        if (roomClient is { InRoom: true } client && client.Players.Count >= 2 && !isBot)
        {
            statusGame = StatusGame.Ready;
            client.CloseRoom();
            time = 0;
            shownTimerSeconds = -1;
        }
        else if (privateWaitTexts is null && time >= SecondsBeforeBot + timeExtraWaitingBot && playerParentTable is { isFinishHoldAllBlock: true })
        {
            SwitchToBot();
            Notices.DismissForBot();
            statusGame = StatusGame.Ready;
            if (roomClient is { InRoom: true })
                roomClient.CloseRoom();
            time = 0;
            shownTimerSeconds = -1;
        }
    }

    // The bot takes the opponent's seat; the flag comes first, as the bot's board reads it when it wakes.
    private void SwitchToBot()
    {
        isBot = true;
        LeaveRefereed();
        Bot.TakeSeat();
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

        if (EndedBeforePlay())
            return;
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

        if (EndedBeforePlay())
            return;
        time2 += Runtime.Time.DeltaTime;
        if (time2 <= BeforeStartingSeconds)
            return;
        statusGame = StatusGame.Playing;
        markers?.ReserveDrawing();
        statusNetworkText?.GameObject.Parent?.Destroy();
        if (turnGame == TurnGame.YourTurn)
            statusTurnGame = StatusTurnGame.Start;
        playerParentTable?.HandleInvisibleAllBlock();
    }
}
