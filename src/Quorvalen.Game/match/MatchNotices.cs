using Quorvalen.Engine;
using Quorvalen.Game.Ads;
using Quorvalen.Game.Net;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Sound;

namespace Quorvalen.Game.Match;

/// <summary>
/// The notices that say why a match cannot go on, each with the way back to the menu. A room service that cannot
/// be reached is not one of them: the search then runs on this device and the bot comes.
/// </summary>
public sealed class MatchNotices
{
    private readonly GameManager gm;
    private bool heldBehindAd;

    internal MatchNotices(GameManager gm) => this.gm = gm;

    /// <summary>The panel that tells the player why the match cannot go on: child 0 its title, child 1 its body text.</summary>
    public GameObject? noticeUI;

    /// <summary>The small panel that says a connection is being taken back: child 0 its title, child 1 its body.</summary>
    public GameObject? reconnectUI;

    /// <summary>Why the service did not count the match, while its notice shows.</summary>
    public string? NotCountedReason { get; private set; }

    /// <summary>The reconnecting panel's title, while it shows.</summary>
    public string? ReconnectTitle => reconnectUI is { ActiveSelf: true } ? ReconnectText(0)?.Text : null;

    /// <summary>The notice shown, if any.</summary>
    public NoticeKind? Notice { get; private set; }

    private GameRuntime Runtime => gm.Runtime;

    private UIText? NoticeBody => noticeUI is { ChildCount: > 1 } ? noticeUI.GetChild(1).GetComponent<UIText>() : null;

    /// <summary>Shows the notice of <paramref name="kind"/>; a later, more telling notice replaces an earlier one.</summary>
    public void ShowNotice(NoticeKind kind, RoomDisconnectCause? cause)
    {
        if (Notice == kind || (Notice is NoticeKind.ConnectionLost or NoticeKind.ServerShutDown && kind is NoticeKind.LeftRoom))
            return;
        Notice = kind;
        var (title, body) = kind switch
        {
            NoticeKind.OpponentLeftBeforeStart => ("OPPONENT LEFT", "The other player left before the match began. Nothing was lost."),
            NoticeKind.ConnectionLost => ("CONNECTION LOST", "The room service went away (" + cause + ")."),
            NoticeKind.ServerShutDown => ("SERVER CLOSED", "The room server shut down.\nThis match does not count."),
            NoticeKind.CannotConnect => ("NO CONNECTION", "The room service did not let this game in (" + cause + ")."),
            NoticeKind.NotCounted => ("MATCH NOT COUNTED", (NotCountedReason ?? "") + "\nRatings and records are unchanged."),
            NoticeKind.AwayTooLong => ("LEFT THE MATCH", "This device was away too long.\nIt counts as a leave (" + GameManager.Num(Quorvalen.Rules.Rating.Elo.LeaveChange) + ")."),
            NoticeKind.PrivateRoomTaken => ("CODE IN USE", "The room of this code is full, or its match has begun.\nMake a new code and share it again."),
            _ => ("LEFT THE ROOM", "This game is no longer in its room."),
        };
        Runtime.Log.Info($"Notice: {title}: {body}");
        if (noticeUI is null)
            return;
        GameManager.SetText(noticeUI.ChildCount > 0 ? noticeUI.GetChild(0).GetComponent<UIText>() : null, title);
        GameManager.SetText(NoticeBody, body);
        // An ad in front would hide it: it comes out when the ad closes.
        heldBehindAd = Runtime.Instances.Get<AdManager>() is { AdInFront: true };
        if (!heldBehindAd)
            Present();
    }

    // Each frame: a notice that came while an ad was in front is shown once the ad has gone.
    internal void ShowHeldNotice()
    {
        if (!heldBehindAd || Notice is null || Runtime.Instances.Get<AdManager>() is { AdInFront: true })
            return;
        heldBehindAd = false;
        Present();
    }

    private void Present()
    {
        if (noticeUI is null || noticeUI.ActiveSelf)
            return;
        noticeUI.SetActive(true);
        GameAudio.Play(Runtime, GameSound.Notice);
    }

    /// <summary>Shows that the match ended counted for neither player, and why, in plain words.</summary>
    public void ShowNotCounted(string why)
    {
        NotCountedReason = why;
        HideReconnecting();
        HideOpponentAway();
        ShowNotice(NoticeKind.NotCounted, null);
    }

    /// <summary>Shows that this device is taking its seat back, with the seconds of grace left.</summary>
    public void ShowReconnecting(int seconds) => ShowReconnectPanel(ReconnectingTitle, seconds, "Connection lost: {0} s to get back");

    /// <summary>Shows that the grace is over with no server answering, and the seconds the device still asks for the
    /// match's result.</summary>
    public void ShowAwaitingVerdict(int seconds) => ShowReconnectPanel(ReconnectingTitle, seconds, "No word from the room service yet: {0} s");

    /// <summary>Shows that the opponent's connection is lost, with the seconds of grace the service gives it.</summary>
    public void ShowOpponentAway(int seconds)
    {
        opponentBackBy = Runtime.Time.RealTime + seconds;
        shownAwaySeconds = -1;
        UpdateOpponentAway();
    }

    /// <summary>Hides the reconnecting panel of this device.</summary>
    public void HideReconnecting()
    {
        if (reconnectShown != ReconnectingTitle)
            return;
        reconnectShown = null;
        reconnectUI?.SetActive(false);
    }

    /// <summary>Hides the panel of the opponent reconnecting.</summary>
    public void HideOpponentAway()
    {
        opponentBackBy = -1;
        if (reconnectShown != OpponentAwayTitle)
            return;
        reconnectShown = null;
        reconnectUI?.SetActive(false);
    }

    private const string ReconnectingTitle = "RECONNECTING...";
    private const string OpponentAwayTitle = "OPPONENT RECONNECTING...";

    private double opponentBackBy = -1;
    private int shownAwaySeconds = -1;
    private int shownReconnectSeconds = -1;
    private string? reconnectShown;

    private UIText? ReconnectText(int child) => reconnectUI is { } r && r.ChildCount > child ? r.GetChild(child).GetComponent<UIText>() : null;

    /// <summary>Rewrites the seconds the opponent has left to come back, once a second.</summary>
    internal void UpdateOpponentAway()
    {
        if (opponentBackBy < 0 || reconnectShown == ReconnectingTitle)
            return;
        var seconds = Math.Max(0, (int)Math.Ceiling(opponentBackBy - Runtime.Time.RealTime));
        if (seconds == shownAwaySeconds && reconnectShown == OpponentAwayTitle)
            return;
        shownAwaySeconds = seconds;
        ShowReconnectPanel(OpponentAwayTitle, seconds, "Their line is down: {0} s to get back");
    }

    private void ShowReconnectPanel(string title, int seconds, string body)
    {
        if (reconnectShown == title && seconds == shownReconnectSeconds)
            return;
        reconnectShown = title;
        shownReconnectSeconds = seconds;
        GameManager.SetText(ReconnectText(0), title);
        GameManager.SetText(ReconnectText(1), string.Format(System.Globalization.CultureInfo.InvariantCulture, body, seconds));
        reconnectUI?.SetActive(true);
    }

    // The room went away while searching: nobody can come now, and the bot needs no connection, so the match goes on
    // against it instead of behind a notice.
    internal void DismissForBot()
    {
        if (Notice is not (NoticeKind.ConnectionLost or NoticeKind.ServerShutDown or NoticeKind.LeftRoom))
            return;
        Notice = null;
        heldBehindAd = false;
        noticeUI?.SetActive(false);
        Runtime.Log.Info("Notice gone: the bot takes the empty seat");
    }

    // Nothing answered: the search goes on here (and the matchmaker keeps trying, for the next match). A refusal (a
    // wrong version) is told: this game cannot play online until it changes.
    internal void OnConnectionFailed(RoomDisconnectCause cause)
    {
        // A refereed match taking its seat back tries again by itself, within the seat's grace.
        if (gm.End.Leaving || gm.GameObject.IsDestroyed || gm.Referee is { IsResuming: true })
            return;
        if (gm.isOffline || gm.isBot)
            return;
        if (RoomMatchmaker.TriesAgainAfter(cause) && gm.GoOffline("the room service cannot be reached (" + cause + ")"))
            return;
        ShowNotice(NoticeKind.CannotConnect, cause);
    }
}
