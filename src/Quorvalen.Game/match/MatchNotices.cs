using Quorvalen.Engine;
using Quorvalen.Game.Net;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Match;

/// <summary>
/// The notices that say why a match cannot go on, each with the way back to the menu. A room service that cannot
/// be reached is not one of them: the search then runs on this device and the bot comes.
/// </summary>
public sealed class MatchNotices
{
    private readonly GameManager gm;

    internal MatchNotices(GameManager gm) => this.gm = gm;

    /// <summary>The panel that tells the player why the match cannot go on: child 0 its title, child 1 its body text.</summary>
    public GameObject? noticeUI;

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
            NoticeKind.PrivateRoomTaken => ("CODE IN USE", "The room of this code is full, or its match has begun.\nMake a new code and share it again."),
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

    // Nothing answered: the search goes on here (and the matchmaker keeps trying, for the next match). A refusal (a
    // wrong version) is told: this game cannot play online until it changes.
    internal void OnConnectionFailed(RoomDisconnectCause cause)
    {
        if (gm.End.Leaving || gm.GameObject.IsDestroyed)
            return;
        if (gm.isOffline || gm.isBot)
            return;
        if (RoomMatchmaker.TriesAgainAfter(cause) && gm.GoOffline("the room service cannot be reached (" + cause + ")"))
            return;
        ShowNotice(NoticeKind.CannotConnect, cause);
    }
}
