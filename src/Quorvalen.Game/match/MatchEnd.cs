using System.Collections;
using Quorvalen.Engine;
using Quorvalen.Game.Ads;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Match;

/// <summary>
/// The end of a match: the end-of-match sequence with its rating change, the leaving penalty, leaving for the
/// menu and the return-home dialog, and what this device does when it finds itself out of its room.
/// </summary>
public sealed class MatchEnd
{
    /// <summary>Rating change of a won match.</summary>
    public const int WinElo = 10;

    /// <summary>Rating change of a lost match.</summary>
    public const int LoseElo = -7;

    /// <summary>Rating change for leaving or quitting a match that has begun.</summary>
    public const int LeaveElo = -15;

    private static readonly Wait EndGameOpeningWait = Wait.Seconds(1.5f);

    private readonly GameManager gm;
    private bool opponentLeft;
    private bool penaltyApplied;
    private bool leftWithConnection;
    private bool endedByShutdown;

    internal MatchEnd(GameManager gm) => this.gm = gm;

    // Scene references, set by the scene builder.
    public GameObject? winUI;
    public GameObject? loseUI;
    public GameObject? returnHomeCanvas;

    /// <summary>The end-of-match sequence is pending.</summary>
    public bool onceTime4 { get; private set; } = true;

    /// <summary>"win" or "lose" once the end-of-match sequence has run, else null.</summary>
    public string? Result { get; private set; }

    /// <summary>The player has asked to leave for the menu; nothing of this match happens after that.</summary>
    public bool Leaving { get; private set; }

    /// <summary>Whether leaving now costs the penalty: a match that has begun and not ended, nor been ended by the
    /// server shutting down.</summary>
    public bool LeavingCostsPenalty =>
        gm.isStartGame && !endedByShutdown && !gm.isNotCounted && gm.statusGame is not (StatusGame.SearchingForPlayer or StatusGame.EndGame);

    private GameRuntime Runtime => gm.Runtime;

    /// <summary>Hides the return-home dialog; bound to its cancelling control.</summary>
    public void ButtonCancelExitGame() => returnHomeCanvas?.SetActive(false);

    /// <summary>
    /// Leaves for the main menu: applies the leaving penalty here, where the leave is asked for (the room's own
    /// notice comes only after this scene is gone), disconnects, and loads the menu. Runs once per match.
    /// </summary>
    public void ButtonBackMainMenu()
    {
        if (Leaving)
            return;
        Leaving = true;
        Runtime.Instances.Get<AdManager>()?.ShowInterstitialAd();
        ApplyLeavingPenalty();
        // A refereed seat is held past a lost connection: say the leave, so the opponent need not wait out the grace.
        if (gm.isRefereed && gm.Referee is { IsOver: false } && gm.RoomClient is IRoomMatchmaking { InRoom: true } rooms)
            rooms.LeaveRoom();
        gm.RoomClient?.Disconnect();
        Runtime.Scenes.Load(GameScenes.MainMenu);
    }

    /// <summary>The end-of-match sequence: after 1.5 s, shows the win or lose panel and writes the rating and record.</summary>
    public IEnumerator HandleEndGame()
    {
        yield return EndGameOpeningWait;
        var isLose = gm.isLose;
        var profile = PlayerProfile.Of(Runtime);
        profile.Add(ProfileKeys.CountRateGame, 1);
        var panel = isLose ? loseUI : winUI;
        winUI?.SetActive(!isLose);
        loseUI?.SetActive(isLose);
        var change = isLose ? LoseElo : WinElo;
        var elo = profile.Add(ProfileKeys.Elo, change);
        profile.ResultEloLastGame = change;
        GameManager.SetText(PanelText(panel, 2), "ELO: " + GameManager.Num(elo));
        GameManager.SetText(PanelText(panel, 2, 3), (change > 0 ? "+" : "") + GameManager.Num(change));
        profile.Add(isLose ? ProfileKeys.Lose : ProfileKeys.Win, 1);
        GameManager.SetText(PanelText(panel, 3), "W:" + GameManager.Num(profile.Win) + " - L:" + GameManager.Num(profile.Lose));
        GameManager.SetText(PanelText(panel, 1, -1), isLose
            ? "Your opponent found all 26 squares."
            : opponentLeft ? "Your opponent left the match." : "You found all 26 squares.");
        Result = isLose ? "lose" : "win";
        if (gm.Referee?.OpponentLeaders is not null)
            showBoardButton?.SetActive(true);
        Runtime.Instances.Get<AdManager>()?.ShowInterstitialAd();
    }

    /// <summary>The service counts this device's absence past the grace as a leave: the penalty, and the notice.</summary>
    internal void LeftByService()
    {
        ApplyLeavingPenalty();
        gm.Notices.ShowNotice(NoticeKind.AwayTooLong, null);
    }

    /// <summary>Whether the end panel is put aside to show the opponent's layout on its board.</summary>
    public bool ShowingBoard { get; private set; }

    /// <summary>
    /// Puts the end panel aside and shows where the opponent's unfound squares were, dimmed, on the opponent's board;
    /// pressed again, brings the panel back. Bound to the end's show-board control; only after the end, once the
    /// service has told the opponent's layout.
    /// </summary>
    public void ToggleShowBoard()
    {
        if (Result is null || gm.Referee?.OpponentLeaders is null)
            return;
        ShowingBoard = !ShowingBoard;
        var panel = gm.isLose ? loseUI : winUI;
        panel?.SetActive(!ShowingBoard);
        gm.Pieces.ShowUnfound(ShowingBoard);
        if (showBoardLabel is not null)
            GameManager.SetText(showBoardLabel, ShowingBoard ? "HIDE BOARD" : "SHOW BOARD");
    }

    /// <summary>The show-board control, shown once the end panel is up and the opponent's layout is known.</summary>
    public GameObject? showBoardButton;

    /// <summary>The show-board control's label.</summary>
    public UIText? showBoardLabel;

    /// <summary>The other player has left a match that had begun: the remaining player wins.</summary>
    internal void OpponentLeft() => opponentLeft = true;

    // At most once per match, whichever of the menu button, the room's notice and the app's quit comes first.
    internal void ApplyLeavingPenalty()
    {
        if (penaltyApplied || !LeavingCostsPenalty)
            return;
        penaltyApplied = true;
        var profile = PlayerProfile.Of(Runtime);
        profile.Add(ProfileKeys.Elo, LeaveElo);
        profile.ResultEloLastGame = LeaveElo;
        profile.Add(ProfileKeys.Lose, 1);
        Runtime.Log.Info($"Left a started match: {LeaveElo} and a loss.");
    }

    // Step 4 of the frame: the dialog opens on Escape only while no match is under way.
    internal void UpdateReturnHomeDialog()
    {
        if (returnHomeCanvas is null)
            return;
        if (gm.statusGame is StatusGame.Nothing or StatusGame.SearchingForPlayer)
        {
            if (Runtime.Input.EscapePressed && !returnHomeCanvas.ActiveSelf)
                returnHomeCanvas.SetActive(true);
        }
        else if (returnHomeCanvas.ActiveSelf)
        {
            returnHomeCanvas.SetActive(false);
        }
    }

    internal void UpdateEndGame()
    {
        if (!onceTime4)
            return;
        gm.StartSequence(HandleEndGame());
        onceTime4 = false;
    }

    // This device is out of its room without having asked: the penalty as for leaving, then the notice with the
    // way back, so the player sees what happened before the menu replaces the match.
    internal void OnLeftRoom()
    {
        // In a refereed match the service decides what a lost connection costs; the seat is taken back meanwhile.
        if (gm.isRefereed)
            return;
        // A scene that has not joined yet hears the previous match's leave, which the client reports a dispatch late.
        if (Leaving || gm.GameObject.IsDestroyed || gm.statusGame == StatusGame.Nothing)
            return;
        // Out of the room because the connection ended: its cause follows at once and decides.
        if (gm.RoomClient is { IsConnected: false })
        {
            leftWithConnection = true;
            return;
        }

        ApplyLeavingPenalty();
        if (gm.statusGame != StatusGame.EndGame)
            gm.Notices.ShowNotice(NoticeKind.LeftRoom, null);
        Runtime.Instances.Get<AdManager>()?.ShowInterstitialAd();
    }

    internal void OnDisconnected(RoomDisconnectCause cause)
    {
        if (Leaving || gm.GameObject.IsDestroyed || cause == RoomDisconnectCause.DisconnectByClient || gm.isRefereed)
            return;
        // A server shutting down ends the match for both players alike: nobody left it, so nobody pays.
        var shutdown = cause == RoomDisconnectCause.ServerShutdown;
        if (shutdown)
            endedByShutdown = true;
        else
            ApplyLeavingPenalty();
        if (gm.statusGame != StatusGame.EndGame)
            gm.Notices.ShowNotice(shutdown ? NoticeKind.ServerShutDown : NoticeKind.ConnectionLost, cause);
        if (leftWithConnection)
            Runtime.Instances.Get<AdManager>()?.ShowInterstitialAd();
        leftWithConnection = false;
    }

    // Child c of the panel, then its child 2 (or <paramref name="inner"/>; -1 for child c itself), as a text.
    private static UIText? PanelText(GameObject? panel, int c, int inner = 2)
    {
        if (panel is null || panel.ChildCount <= c)
            return null;
        var o = panel.GetChild(c);
        if (inner >= 0)
        {
            if (o.ChildCount <= inner)
                return null;
            o = o.GetChild(inner);
        }

        return o.GetComponent<UIText>();
    }
}
