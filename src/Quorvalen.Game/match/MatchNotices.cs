using Quorvalen.Engine;
using Quorvalen.Game.Net;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Match;

/// <summary>
/// The notices that say why a match cannot go on, each with the way back to the menu; and, while the room
/// service cannot be reached and the game tries again, the notice that says so, gone as soon as a try connects.
/// </summary>
public sealed class MatchNotices
{
    private readonly GameManager gm;
    private RoomMatchmaker? matchmaker;
    private RoomDisconnectCause retryCause;
    private int shownRetrySeconds = -1;

    internal MatchNotices(GameManager gm) => this.gm = gm;

    /// <summary>The panel that tells the player why the match cannot go on: child 0 its title, child 1 its body text.</summary>
    public GameObject? noticeUI;

    /// <summary>The notice shown, if any.</summary>
    public NoticeKind? Notice { get; private set; }

    private GameRuntime Runtime => gm.Runtime;

    private RoomMatchmaker? Matchmaker => matchmaker ??= gm.GameObject.Scene.FindAll<RoomMatchmaker>() is [var found, ..] ? found : null;

    private UIText? NoticeBody => noticeUI is { ChildCount: > 1 } ? noticeUI.GetChild(1).GetComponent<UIText>() : null;

    /// <summary>Shows the notice of <paramref name="kind"/>; a later, more telling notice replaces an earlier one.</summary>
    public void ShowNotice(NoticeKind kind, RoomDisconnectCause? cause)
    {
        if (Notice == kind || (Notice is NoticeKind.ConnectionLost or NoticeKind.ServerShutDown && kind is (NoticeKind.LeftRoom or NoticeKind.Retrying)))
            return;
        Notice = kind;
        shownRetrySeconds = -1;
        var (title, body) = kind switch
        {
            NoticeKind.OpponentLeftBeforeStart => ("OPPONENT LEFT", "The other player left before the match began. Nothing was lost."),
            NoticeKind.ConnectionLost => ("CONNECTION LOST", "The room service went away (" + cause + ")."),
            NoticeKind.ServerShutDown => ("SERVER CLOSED", "The room server shut down.\nThis match does not count."),
            NoticeKind.CannotConnect => ("NO CONNECTION", "The room service cannot be reached (" + cause + ")."),
            NoticeKind.Retrying => ("NO CONNECTION", RetryBody(cause ?? RoomDisconnectCause.ServerUnreachable, 0)),
            NoticeKind.PrivateRoomTaken => ("CODE IN USE", "Two other players are using this code.\nMake a new one and share it again."),
            _ => ("LEFT THE ROOM", "This game is no longer in its room."),
        };
        Runtime.Log.Info($"Notice: {title}: {body}");
        if (noticeUI is null)
            return;
        GameManager.SetText(noticeUI.ChildCount > 0 ? noticeUI.GetChild(0).GetComponent<UIText>() : null, title);
        GameManager.SetText(NoticeBody, body);
        noticeUI.SetActive(true);
    }

    // The room went away while searching: nobody can come now, and the bot needs no connection, so the match goes on
    // against it instead of behind a notice.
    internal void DismissForBot()
    {
        if (Notice is not (NoticeKind.ConnectionLost or NoticeKind.ServerShutDown or NoticeKind.LeftRoom))
            return;
        Notice = null;
        noticeUI?.SetActive(false);
        Runtime.Log.Info("Notice gone: the bot takes the empty seat");
    }

    // The countdown to the next try, rewritten only when its whole seconds change.
    internal void UpdateRetryNotice()
    {
        if (Notice != NoticeKind.Retrying || Matchmaker is not { } m)
            return;
        var seconds = m.SecondsToRetry;
        if (seconds == shownRetrySeconds)
            return;
        shownRetrySeconds = seconds;
        GameManager.SetText(NoticeBody, RetryBody(retryCause, seconds));
    }

    private static string RetryBody(RoomDisconnectCause cause, int seconds) =>
        "The room service cannot be reached (" + cause + ").\n"
        + (seconds > 0 ? "Trying again in " + GameManager.Num(seconds) + " s." : "Trying again now...");

    internal void OnConnectionFailed(RoomDisconnectCause cause)
    {
        if (gm.End.Leaving || gm.GameObject.IsDestroyed)
            return;
        if (RoomMatchmaker.TriesAgainAfter(cause) && Matchmaker is not null)
        {
            retryCause = cause;
            ShowNotice(NoticeKind.Retrying, cause);
        }
        else
        {
            ShowNotice(NoticeKind.CannotConnect, cause);
        }
    }

    // A later try got through: the search goes on as if the first had.
    internal void OnConnectedToServer()
    {
        if (Notice != NoticeKind.Retrying || gm.GameObject.IsDestroyed)
            return;
        Notice = null;
        shownRetrySeconds = -1;
        noticeUI?.SetActive(false);
        Runtime.Log.Info("Notice gone: connected to the room service");
    }
}
