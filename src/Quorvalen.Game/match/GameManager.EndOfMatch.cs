using System.Collections;
using Quorvalen.Engine;
using Quorvalen.Game.Ads;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Net;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Match;

/// <summary>
/// End of match: the end signal, the end-of-match sequence with its rating change, the leaving penalty, the
/// return-home dialog.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Rating change of a won match.</summary>
    public const int WinElo = 10;

    /// <summary>Rating change of a lost match.</summary>
    public const int LoseElo = -7;

    /// <summary>Rating change for leaving or quitting a match that has begun.</summary>
    public const int LeaveElo = -15;

    private static readonly Wait EndGameOpeningWait = Wait.Seconds(1.5f);

    /// <summary>The end-of-match sequence is pending.</summary>
    public bool onceTime4 = true;

    private bool opponentLeft;
    private bool penaltyApplied;
    private bool leaving;
    private bool leftWithConnection;
    private bool endedByShutdown;

    /// <summary>"win" or "lose" once the end-of-match sequence has run, else null.</summary>
    public string? Result { get; private set; }

    /// <summary>Sets the match's end; the handler of "SetEndGame".</summary>
    public void SetEndGame() => statusGame = StatusGame.EndGame;

    /// <summary>Ends the match on both devices; runs here at once.</summary>
    public void SetEndGame_RPC()
    {
        if (networkView is null)
            SetEndGame();
        else
            networkView.Send(RemoteCalls.SetEndGame);
    }

    /// <summary>Hides the return-home dialog; bound to its cancelling control.</summary>
    public void ButtonCancelExitGame() => returnHomeCanvas?.SetActive(false);

    /// <summary>
    /// Leaves for the main menu: applies the leaving penalty here, where the leave is asked for (the room's own
    /// notice comes only after this scene is gone), disconnects, and loads the menu. Runs once per match.
    /// </summary>
    public void ButtonBackMainMenu()
    {
        if (leaving)
            return;
        leaving = true;
        AdManager.Instance?.ShowInterstitialAd();
        ApplyLeavingPenalty();
        roomClient?.Disconnect();
        Runtime.Scenes.Load(GameScenes.MainMenu);
    }

    /// <summary>The end-of-match sequence: after 1.5 s, shows the win or lose panel and writes the rating and record.</summary>
    public IEnumerator HandleEndGame()
    {
        yield return EndGameOpeningWait;
        var profile = PlayerProfile.Of(Runtime);
        profile.Add(ProfileKeys.CountRateGame, 1);
        var panel = isLose ? loseUI : winUI;
        winUI?.SetActive(!isLose);
        loseUI?.SetActive(isLose);
        var change = isLose ? LoseElo : WinElo;
        var elo = profile.Add(ProfileKeys.Elo, change);
        profile.ResultEloLastGame = change;
        SetText(PanelText(panel, 2), "ELO: " + Num(elo));
        SetText(PanelText(panel, 2, 3), (change > 0 ? "+" : "") + Num(change));
        profile.Add(isLose ? ProfileKeys.Lose : ProfileKeys.Win, 1);
        SetText(PanelText(panel, 3), "W:" + Num(profile.Win) + " - L:" + Num(profile.Lose));
        SetText(PanelText(panel, 1, -1), isLose
            ? "Your opponent found all 26 squares."
            : opponentLeft ? "Your opponent left the match." : "You found all 26 squares.");
        Result = isLose ? "lose" : "win";
        AdManager.Instance?.ShowInterstitialAd();
    }

    /// <summary>Whether leaving now costs the penalty: a match that has begun and not ended, nor been ended by the
    /// server shutting down.</summary>
    public bool LeavingCostsPenalty =>
        isStartGame && !endedByShutdown && statusGame is not (StatusGame.SearchingForPlayer or StatusGame.EndGame);

    void IApplicationLifecycle.OnApplicationPause(bool paused)
    {
    }

    void IApplicationLifecycle.OnApplicationQuit() => ApplyLeavingPenalty();

    // Step 4 of the frame: the dialog opens on Escape only while no match is under way.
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

    private void UpdateEndGame()
    {
        if (!onceTime4)
            return;
        StartSequence(HandleEndGame());
        onceTime4 = false;
    }

    // At most once per match, whichever of the menu button, the room's notice and the app's quit comes first.
    private void ApplyLeavingPenalty()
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

    private void SubscribeEndOfMatch(IRoomMembership client)
    {
        client.LeftRoom += OnLeftRoom;
        client.Disconnected += OnDisconnected;
        SubscribeNotices(client);
    }

    private void UnsubscribeEndOfMatch(IRoomMembership client)
    {
        client.LeftRoom -= OnLeftRoom;
        client.Disconnected -= OnDisconnected;
        UnsubscribeNotices(client);
    }

    // This device is out of its room without having asked: the penalty as for leaving, then the notice with the
    // way back, so the player sees what happened before the menu replaces the match.
    private void OnLeftRoom()
    {
        // A scene that has not joined yet hears the previous match's leave, which the client reports a dispatch late.
        if (leaving || GameObject.IsDestroyed || statusGame == StatusGame.Nothing)
            return;
        // Out of the room because the connection ended: its cause follows at once and decides.
        if (roomClient is { IsConnected: false })
        {
            leftWithConnection = true;
            return;
        }
        ApplyLeavingPenalty();
        if (statusGame != StatusGame.EndGame)
            ShowNotice(NoticeKind.LeftRoom, null);
        AdManager.Instance?.ShowInterstitialAd();
    }

    private void OnDisconnected(RoomDisconnectCause cause)
    {
        if (leaving || GameObject.IsDestroyed || cause == RoomDisconnectCause.DisconnectByClient)
            return;
        // A server shutting down ends the match for both players alike: nobody left it, so nobody pays.
        var shutdown = cause == RoomDisconnectCause.ServerShutdown;
        if (shutdown)
            endedByShutdown = true;
        else
            ApplyLeavingPenalty();
        if (statusGame != StatusGame.EndGame)
            ShowNotice(shutdown ? NoticeKind.ServerShutDown : NoticeKind.ConnectionLost, cause);
        if (leftWithConnection)
            AdManager.Instance?.ShowInterstitialAd();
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
