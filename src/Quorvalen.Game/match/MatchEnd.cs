using System.Collections;
using Quorvalen.Engine;
using Quorvalen.Game.Ads;
using Quorvalen.Game.Board;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Scenes;
using Quorvalen.Game.Sound;
using Quorvalen.Rules.Rating;

namespace Quorvalen.Game.Match;

/// <summary>
/// The end of a match and what it leaves in the profile: the leave charged as pending when the match begins to count,
/// the end-of-match sequence that settles it as a win or a loss, a leave settled as such, and a match that ends
/// without a result, whose pending leave is dropped and whose helps are given back. Also leaving for the menu, the
/// return-home dialog, and what this device does when it finds itself out of its room or its connection.
/// </summary>
public sealed class MatchEnd
{
    /// <summary>Real seconds the result panel stays clear of ads, unless the player leaves it sooner.</summary>
    public const float ResultInViewSeconds = 3f;

    private static readonly Wait EndGameOpeningWait = Wait.Seconds(1.5f);

    private readonly GameManager gm;
    private bool opponentLeft;
    private bool recordFinal;
    private SettledResult? settled;
    private bool leftWithConnection;
    private bool endedByShutdown;
    private double resultShownAt;
    private bool askedWhileCounting;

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

    /// <summary>The match ended before its first turn with nothing at stake (the opponent or the connection gone); it
    /// goes no further than its notice.</summary>
    public bool Abandoned { get; private set; }

    /// <summary>
    /// Whether leaving now counts as a leave: a match that has begun and whose turns are being played, not ended nor
    /// ended by the server shutting down. Before the first turn nothing has been played, so a leave costs nothing, and
    /// the player who stays wins nothing either.
    /// </summary>
    public bool LeavingCounts => gm.isStartGame && !endedByShutdown && !gm.isNotCounted && gm.statusGame == StatusGame.Playing;

    /// <summary>
    /// The match has ended and its result is to be seen: from the end until the panel has been in view for
    /// <see cref="ResultInViewSeconds"/>, or the player has left it. No ad opens over it meanwhile.
    /// </summary>
    public bool ResultInView =>
        gm.statusGame == StatusGame.EndGame && !Leaving && (Result is null || Runtime.Time.RealTime - resultShownAt < ResultInViewSeconds);

    /// <summary>What the return-home dialog says leaving costs, in a match under way and before it.</summary>
    public static readonly string LeaveCostText = "Leaving counts as a loss: " + GameManager.Num(Elo.LeaveChange) + ".";
    public const string LeaveFreeText = "Nothing is lost before the first turn.";

    private GameRuntime Runtime => gm.Runtime;

    // The dialog's card is its child 1, and the card's child 1 the text that says what leaving costs.
    private UIText? DialogBody => returnHomeCanvas is { ChildCount: > 1 } d && d.GetChild(1) is { ChildCount: > 1 } card
        ? card.GetChild(1).GetComponent<UIText>()
        : null;

    /// <summary>Hides the return-home dialog; bound to its cancelling control.</summary>
    public void ButtonCancelExitGame() => returnHomeCanvas?.SetActive(false);

    /// <summary>
    /// Leaves for the main menu: settles the leave here, where it is asked for (the room's own notice comes only after
    /// this scene is gone), disconnects, and loads the menu. Runs once per match.
    /// </summary>
    public void ButtonBackMainMenu()
    {
        if (Leaving)
            return;
        Leaving = true;
        Runtime.Instances.Get<AdManager>()?.ShowInterstitialAd();
        LeaveMatch();
        // A refereed seat is held past a lost connection: say the leave, so the opponent need not wait out the grace.
        if (gm.isRefereed && gm.Referee is { IsOver: false } && gm.RoomClient is IRoomMatchmaking { InRoom: true } rooms)
            rooms.LeaveRoom();
        gm.RoomClient?.Disconnect();
        Runtime.Scenes.Load(GameScenes.MainMenu);
    }

    /// <summary>The end-of-match sequence: after 1.5 s, shows the win or lose panel and settles the result.</summary>
    public IEnumerator HandleEndGame()
    {
        yield return EndGameOpeningWait;
        var result = SettleResult(ResultSoFar);
        var isLose = result.Result == MatchResult.Loss;
        var panel = isLose ? loseUI : winUI;
        winUI?.SetActive(!isLose);
        loseUI?.SetActive(isLose);
        GameManager.SetText(PanelText(panel, 2), "ELO: " + GameManager.Num(result.Elo));
        GameManager.SetText(PanelText(panel, 2, 3), (result.Change > 0 ? "+" : "") + GameManager.Num(result.Change));
        GameManager.SetText(PanelText(panel, 3), "W:" + GameManager.Num(result.Win) + " - L:" + GameManager.Num(result.Lose));
        GameManager.SetText(PanelText(panel, 1, -1), isLose
            ? "Your opponent found all 26 squares."
            : opponentLeft ? "Your opponent left the match." : "You found all 26 squares.");
        Result = isLose ? "lose" : "win";
        resultShownAt = Runtime.Time.RealTime;
        GameAudio.Play(Runtime, isLose ? GameSound.Defeat : GameSound.Victory);
        if (gm.Referee?.OpponentLeaders is not null)
            showBoardButton?.SetActive(true);
        Runtime.Instances.Get<AdManager>()?.ShowInterstitialAd();
    }

    /// <summary>The service counts this device's absence past the grace as a leave: the penalty, and the notice.</summary>
    internal void LeftByService()
    {
        LeaveMatch();
        gm.Notices.ShowNotice(NoticeKind.AwayTooLong, null);
    }

    /// <summary>The service ends the match counted for neither player: the pending leave goes and the helps come back.</summary>
    internal void NotCountedByService() => EndWithoutResult();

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

    // Both layouts are in: from now on a run that never ends this match (killed, crashed) has it counted as a leave.
    internal void MatchCounts()
    {
        PlayerProfile.Of(Runtime).ChargePendingLeave();
        Runtime.Log.Info("Match under way: a leave is charged until it ends.");
    }

    /// <summary>
    /// This device leaves the match (the menu, the app quitting, the room or the connection lost): once per match, a
    /// match under way counts as a leave; one that has ended but not yet shown its result counts that result; one
    /// before its first turn ends without a result.
    /// </summary>
    internal void LeaveMatch()
    {
        if (recordFinal)
            return;
        if (gm.statusGame == StatusGame.EndGame)
        {
            // Ended, but quit before the panel: the result is known, and the leave charged for it is replaced by it.
            if (PlayerProfile.Of(Runtime).HasPendingLeave)
                SettleResult(ResultSoFar);
            return;
        }

        if (LeavingCounts)
        {
            recordFinal = true;
            var left = PlayerProfile.Of(Runtime).SettlePendingAs(MatchResult.Left);
            Runtime.Log.Info($"Left a started match: {left.Change} and a loss.");
            return;
        }

        EndWithoutResult();
    }

    // The match ends before its first turn: nothing is counted, for this player nor, when the other left, for them.
    internal void AbandonBeforePlay(NoticeKind notice, RoomDisconnectCause? cause)
    {
        Abandoned = true;
        EndWithoutResult();
        gm.Notices.ShowNotice(notice, cause);
    }

    /// <summary>
    /// Opens the return-home dialog, which says what leaving costs now: nothing before the first turn, a loss once the
    /// turns are played.
    /// </summary>
    public void AskToLeave()
    {
        if (returnHomeCanvas is null || returnHomeCanvas.ActiveSelf)
            return;
        askedWhileCounting = LeavingCounts;
        GameManager.SetText(DialogBody, askedWhileCounting ? LeaveCostText : LeaveFreeText);
        returnHomeCanvas.SetActive(true);
    }

    // Step 4 of the frame: Escape does what the match's back key table says. The dialog goes by itself when the match
    // ends, when a notice comes over it, and when what leaving costs changes: a player never leaves on a cost unread.
    internal void UpdateReturnHomeDialog()
    {
        if (Runtime.Input.EscapePressed)
            MatchBackKey.Press(gm);
        if (returnHomeCanvas is { ActiveSelf: true }
            && (gm.statusGame == StatusGame.EndGame || gm.Notices.Notice is not null || LeavingCounts != askedWhileCounting))
            returnHomeCanvas.SetActive(false);
    }

    internal void UpdateEndGame()
    {
        if (!onceTime4)
            return;
        gm.StartSequence(HandleEndGame());
        onceTime4 = false;
    }

    // This device is out of its room without having asked: the leave as for leaving, then the notice with the way
    // back, so the player sees what happened before the menu replaces the match.
    internal void OnLeftRoom()
    {
        // In a refereed match the service decides what a lost connection costs; the seat is taken back meanwhile.
        if (gm.isRefereed && !gm.IsSearching)
            return;
        // A scene that has not joined yet hears the previous match's leave, which the client reports a dispatch late.
        if (Leaving || gm.GameObject.IsDestroyed || gm.statusGame == StatusGame.Nothing)
            return;
        // The bot's match is played here alone: the room is of no use to it any more.
        if (gm.isBot)
            return;
        // Out of the room because the connection ended: its cause follows at once and decides.
        if (gm.RoomClient is { IsConnected: false })
        {
            leftWithConnection = true;
            return;
        }

        switch (gm.statusGame)
        {
            case StatusGame.Ready or StatusGame.BeforeStarting:
                AbandonBeforePlay(NoticeKind.LeftRoom, null);
                break;
            case StatusGame.SearchingForPlayer:
                // Nothing is at stake yet, and the bot may still take the empty seat.
                gm.Notices.ShowNotice(NoticeKind.LeftRoom, null);
                break;
            default:
                LeaveMatch();
                if (gm.statusGame != StatusGame.EndGame)
                    gm.Notices.ShowNotice(NoticeKind.LeftRoom, null);
                break;
        }

        Runtime.Instances.Get<AdManager>()?.ShowInterstitialAd();
    }

    internal void OnDisconnected(RoomDisconnectCause cause)
    {
        if (Leaving || gm.GameObject.IsDestroyed || cause == RoomDisconnectCause.DisconnectByClient || (gm.isRefereed && !gm.IsSearching))
            return;
        var wasInRoom = leftWithConnection;
        leftWithConnection = false;
        // Once the bot has the seat the match needs no server; while searching, nobody can come now, so the search
        // goes on here and ends with the bot. Neither has anything to tell the player.
        if (gm.isBot || gm.GoOffline("the connection to the room service ended (" + cause + ")"))
        {
            Runtime.Log.Info($"Room service gone ({cause}): the match goes on on this device.");
            return;
        }

        // A server shutting down ends the match for both players alike: nobody left it, so nobody pays.
        var shutdown = cause == RoomDisconnectCause.ServerShutdown;
        var notice = shutdown ? NoticeKind.ServerShutDown : NoticeKind.ConnectionLost;
        if (gm.statusGame is StatusGame.Ready or StatusGame.BeforeStarting)
        {
            AbandonBeforePlay(notice, cause);
        }
        else
        {
            if (shutdown && gm.statusGame != StatusGame.EndGame)
            {
                endedByShutdown = true;
                EndWithoutResult();
            }
            else
            {
                LeaveMatch();
            }

            if (gm.statusGame != StatusGame.EndGame)
                gm.Notices.ShowNotice(notice, cause);
        }

        if (wasInRoom)
            Runtime.Instances.Get<AdManager>()?.ShowInterstitialAd();
    }

    // The result the match ended with. The loser's own board shows all 26 squares found as soon as the winner's last
    // turn is handed over, before the winner's "SetIsLoseForOpponent" arrives, and whether or not it ever does.
    private MatchResult ResultSoFar =>
        gm.isLose || gm.FoundByOpponent() == BoardModel.CoveredCells ? MatchResult.Loss : MatchResult.Win;

    // Once per match: the pending leave is replaced by the result, in one write.
    private SettledResult SettleResult(MatchResult result)
    {
        if (settled is { } done)
            return done;
        recordFinal = true;
        var s = PlayerProfile.Of(Runtime).SettlePendingAs(result);
        settled = s;
        Runtime.Log.Info($"Match counted: {result}, {s.Change}.");
        return s;
    }

    // A match that ends without a result: its pending leave is dropped and the helps it took from the stock go back,
    // in one write.
    private void EndWithoutResult()
    {
        if (recordFinal)
            return;
        recordFinal = true;
        var profile = PlayerProfile.Of(Runtime);
        var helps = gm.Helps.TakenFromStock;
        if (helps == 0 && !profile.HasPendingLeave)
            return;
        profile.Update(p =>
        {
            p.DropPendingLeave();
            if (helps > 0)
                p.CurrentHelp += helps;
        });
        gm.Helps.GaveBack();
        Runtime.Log.Info($"Match not counted; {helps} help(s) given back.");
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
