using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Ads;
using Quorvalen.Game.Net;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Match;

/// <summary>
/// REMATCH on the end panel of a match between two players: the press is told to the other side, and when both have
/// pressed (<see cref="RematchAgreement"/>) both leave for a fresh match scene in a private room named after this
/// one. If the other leaves or time runs out, the button says so and goes inactive. Hidden after a bot match.
/// </summary>
public sealed class RematchOffer
{
    /// <summary>The button's label in each state.</summary>
    public static string LabelOf(RematchState state) => state switch
    {
        RematchState.Open => "REMATCH",
        RematchState.Invited => "ACCEPT REMATCH",
        RematchState.Waiting => "WAITING",
        RematchState.Agreed => "STARTING",
        RematchState.OpponentLeft => "OPPONENT LEFT",
        _ => "NO REMATCH",
    };

    private readonly GameManager gm;
    private RematchAgreement? agreement;
    private RematchState? shown;
    private string? roomName;
    private bool opened;
    private bool pressedEarly;
    private bool leftEarly;
    private bool gone;
    private bool loaded;
    private double leftAt;

    /// <summary>Seconds the next scene waits at most for the client to be out of this room.</summary>
    public const double LeaveWaitSeconds = 3;

    internal RematchOffer(GameManager gm) => this.gm = gm;

    // Scene references, set by the scene builder: REMATCH and MAIN MENU on each end panel, and where MAIN MENU goes
    // when it stands alone.
    public readonly List<UIButton> buttons = [];
    public readonly List<RectTransform> menuButtons = [];
    public Vector2 menuButtonAlone;

    /// <summary>The agreement, once the end panel of a match between two players shows.</summary>
    public RematchAgreement? Agreement => agreement;

    /// <summary>Where the offer stands, or null when there is none (before the end panel, or after a bot match).</summary>
    public RematchState? State => agreement?.State;

    private GameRuntime Runtime => gm.Runtime;

    private double Now => Runtime.Time.RealTime;

    /// <summary>REMATCH pressed.</summary>
    public void Press()
    {
        if (agreement is null || !agreement.Press(Now))
            return;
        // A refereed room relays nothing between the devices: the service passes the press on.
        if (gm.Referee is { } referee && gm.isRefereed)
            referee.AskRematch();
        else
            gm.NetworkView?.Send(RemoteCalls.HandleRematch);
        Runtime.Log.Info("Rematch: asked");
        Follow();
    }

    /// <summary>The handler of "HandleRematch" (and of the service's "OpponentRematch"): the other player pressed REMATCH.</summary>
    public void HandleRematch()
    {
        if (agreement is null)
        {
            // Its end panel came up before ours.
            pressedEarly = true;
            return;
        }

        agreement.OtherPressed(Now);
        Follow();
    }

    internal void OnPlayerLeft(RoomPlayer player)
    {
        if (agreement is null)
            leftEarly = true;
        agreement?.OtherLeft();
        Follow();
    }

    // Each frame of the end state.
    internal void Update()
    {
        if (!opened)
        {
            if (gm.Result is not null)
                Open();
            return;
        }

        agreement?.Tick(Now);
        Follow();
        LoadNextWhenOut();
    }

    private void Open()
    {
        opened = true;
        if (gm.isBot || gm.RoomClient is not { InRoom: true, RoomName: { } name } client)
        {
            foreach (var b in buttons)
                b.GameObject.SetActive(false);
            foreach (var m in menuButtons)
                m.AnchoredPosition = menuButtonAlone;
            return;
        }

        roomName = name;
        agreement = new RematchAgreement(Now);
        if (pressedEarly)
            agreement.OtherPressed(Now);
        if (leftEarly || client.Players.Count < 2)
            agreement.OtherLeft();
        Follow();
    }

    private void Follow()
    {
        if (agreement is null)
            return;
        var state = agreement.State;
        if (state != shown)
        {
            shown = state;
            foreach (var b in buttons)
            {
                b.Interactable = agreement.CanPress;
                if (b.GameObject.ChildCount > 0)
                    GameManager.SetText(b.GameObject.GetChild(0).GetComponent<UIText>(), LabelOf(state));
            }

            if (agreement.IsSettled)
                Runtime.Log.Info("Rematch: " + state);
        }

        if (state == RematchState.Agreed)
            Go();
    }

    private void Go()
    {
        if (gone || roomName is null)
            return;
        gone = true;
        var next = PrivateMatch.RematchOf(Runtime.Services.Get<PrivateMatch>(), roomName);
        Runtime.Services.Set(next);
        Runtime.Log.Info("Rematch: to room " + next.RoomName);
        Runtime.Instances.Get<AdManager>()?.ShowInterstitialAd();
        // The next scene connects again and joins the new room by its name; this room is left with the connection.
        // The scene waits until the client is out of it: a board that still saw this room's two players would take
        // them for the next room's and send its piece set into nothing.
        gm.RoomClient?.Disconnect();
        leftAt = Now;
        LoadNextWhenOut();
    }

    private void LoadNextWhenOut()
    {
        if (!gone || loaded || (gm.RoomClient is { InRoom: true } && Now - leftAt < LeaveWaitSeconds))
            return;
        loaded = true;
        Runtime.Scenes.Load(GameScenes.GamePlay);
    }
}
