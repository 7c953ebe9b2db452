using System.Globalization;
using Quorvalen.Engine;
using Quorvalen.Game.Ads;
using Quorvalen.Game.Board;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Net;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Match;

/// <summary>
/// The match controller: the state of one match, advanced once per frame through the status machine and,
/// while playing, the turn machine. Each rule family lives in its own file with its fields beside it:
/// status machine, turn machine, choosing, turn resolution, end of match, banners, and the bot's turns.
/// This file holds the match state shared by all of them, the scene references and the scene start.
/// </summary>
public sealed partial class GameManager : Component, IApplicationLifecycle
{
    /// <summary>Frames per second the match asks the host for.</summary>
    public const int TargetFrameRate = 300;

    /// <summary>Most extra seconds, drawn at scene start, that the search waits before a bot may step in.</summary>
    public const int MaxExtraWaitingBot = 5;

    /// <summary>Sideways shift, in world units, of each board between the reference ratio and 16:10.</summary>
    public const float AspectShift = 0.8f;

    /// <summary>Aspect ratio at which the boards have moved by exactly <see cref="AspectShift"/>.</summary>
    public const float AspectShiftRatio = 1.6f;

    /// <summary>Most characters of an opponent's name that are kept; the name dialog never stores longer ones.</summary>
    public const int MaxOpponentNameLength = 12;

    private const string UnknownName = "????????";
    private const string UnknownElo = "ELO: ????";
    private const string UnknownWinLose = "W:?? - L:??";

    public static GameManager? Instance => GameRuntime.Current?.Instances.Get<GameManager>();

    // Match state.
    public StatusGame statusGame = StatusGame.Nothing;
    public TurnGame turnGame = TurnGame.YourTurn;
    public StatusTurnGame statusTurnGame = StatusTurnGame.Nothing;
    public bool isStartGame;
    public bool isLose;
    public bool isBot;

    /// <summary>Reference aspect ratio (16:9) the boards are laid out for.</summary>
    public float tyLeChuan = 1.7777778f;

    // Opponent profile, as received.
    public string nameOpponent = "";
    public int eloOpponent;
    public int winOpponent;
    public int loseOpponent;

    // Opponent layout: the enemy lists are the player's board's own list objects.
    public List<int> listIDColorBlockEnemy = [];
    public List<int> listTypeBlockEnemy = [];
    public GameObject? block2Enemy;
    public GameObject? block3Enemy;
    public GameObject? block4Enemy;
    public GameObject? block5Enemy;
    public GameObject? block61Enemy;
    public GameObject? block62Enemy;

    // Scene references, set by the scene builder.
    public ParentTable? playerParentTable;
    public GameObject? timeSearchingForPlayer;
    public UIText? statusNetworkText;
    public GameObject? chooseObject;
    public GameObject? helpObject;
    public GameObject? rightObject;
    public GameObject? wrongObject;

    /// <summary>Where the cells take their markers from and give them back; made with the scene.</summary>
    public MarkerPool? markerPool;
    public GameObject? yourTurnUI;
    public GameObject? opponentTurnUI;
    public GameObject? helpUI;
    public SpriteRenderer? backgroundTablePlayer;
    public SpriteRenderer? backgroundTableEnemy;
    public GameObject? winUI;
    public GameObject? loseUI;
    public UIText? numberTurnGameText;
    public UIText? timePerTurnText;
    public UIImage? effectHelpUI;
    public UIImage? transtationImage;
    public UIText? namePlayerText;
    public UIText? eloPlayerText;
    public UIText? winLosePlayerText;
    public UIText? nameOpponentText;
    public UIText? eloOpponentText;
    public UIText? winLoseOpponentText;
    public GameObject? tablePlayerTransform;
    public GameObject? tableEnemyTransform;
    public GameObject? returnHomeCanvas;
    public GameObject? tableBot;

    // Looked up when the scene starts.
    public UIText? timeText;
    public UIImage? helpImage;
    public UIText? numberHelpText;

    private NetworkView? networkView;
    private IRoomMembership? roomClient;

    /// <summary>The controller's networking view, its endpoint for remote calls.</summary>
    public NetworkView? NetworkView => networkView;

    /// <summary>The room client of this engine, or null when playing without one.</summary>
    public IRoomMembership? RoomClient => roomClient;

    /// <summary>The opponent board's cells on this device (empty before the board has started).</summary>
    public List<Table> EnemyCells => Runtime.Instances.Get<Opponent.ParentTableEnemy>()?.listTable ?? NoCells;

    /// <summary>The local board's cells.</summary>
    public List<Table> PlayerCells => playerParentTable?.listTable ?? NoCells;

    // Read only; a concrete list, so that a foreach over the cells takes no enumerator from the heap.
    private static readonly List<Table> NoCells = [];

    protected override void Awake()
    {
        Runtime.Instances.Set(this);
        networkView = GetComponent<NetworkView>();
        RegisterRemoteHandlers();
        roomClient = Runtime.Services.Get<IRoomMembership>();
        if (roomClient is not null)
        {
            roomClient.JoinedRoom += OnJoinedRoom;
            SubscribeEndOfMatch(roomClient);
        }
    }

    protected override void Start()
    {
        Runtime.Time.TargetFrameRate = TargetFrameRate;
        timeExtraWaitingBot = Runtime.Random.Range(0, MaxExtraWaitingBot + 1);

        timeText = timeSearchingForPlayer is { ChildCount: > 2 } ? timeSearchingForPlayer.GetChild(2).GetComponent<UIText>() : null;
        helpImage = helpUI is { ChildCount: > 1 } ? helpUI.GetChild(1).GetComponent<UIImage>() : null;
        numberHelpText = helpUI is { ChildCount: > 0 } ? helpUI.GetChild(0).GetComponent<UIText>() : null;
        networkView ??= GetComponent<NetworkView>();

        var profile = PlayerProfile.Of(Runtime);
        // A negative pool (a hand-edited store) counts as none.
        maxHelpInGame = Math.Clamp(profile.CurrentHelp, 0, MaxHelpPerMatch);
        WriteHelpCounter();

        SetText(namePlayerText, profile.NamePlayer);
        SetText(eloPlayerText, "ELO: " + Num(profile.Elo));
        SetText(winLosePlayerText, "W:" + Num(profile.Win) + " - L:" + Num(profile.Lose));
        SetText(nameOpponentText, UnknownName);
        SetText(eloOpponentText, UnknownElo);
        SetText(winLoseOpponentText, UnknownWinLose);

        ShiftBoardsForAspect((float)Runtime.ScreenWidth / Runtime.ScreenHeight);
        StartSequence(TranstationBackgroudStartScene());
        AdManager.Instance?.RequestInterstitialAd();
        AdManager.Instance?.RequestRewardAdNormal();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Runtime.Instances.Get<GameManager>(), this))
            Runtime.Instances.Remove<GameManager>();
        if (roomClient is null)
            return;
        roomClient.JoinedRoom -= OnJoinedRoom;
        UnsubscribeEndOfMatch(roomClient);
    }

    /// <summary>
    /// How far the player's board moves sideways at aspect ratio <paramref name="aspect"/>; the opponent's moves the
    /// other way. Narrower than 16:10 the boards would come closer than their panels allow and overlap, so they stay
    /// as at 16:10; the camera fits whatever width they take.
    /// </summary>
    public static float BoardShiftFor(float referenceAspect, float aspect)
    {
        var shift = (referenceAspect - aspect) * AspectShift / (referenceAspect - AspectShiftRatio);
        return float.IsFinite(shift) ? MathF.Min(shift, AspectShift) : 0f;
    }

    /// <summary>Below this aspect ratio (portrait windows) the boards are stacked, the player's above the opponent's.</summary>
    public const float StackBelowAspect = 1f;

    /// <summary>World units between the stacked panels, room for the lower board's profile card.</summary>
    public const float StackGap = 1.3f;

    /// <summary>
    /// Moves the two boards for a screen of ratio <paramref name="aspect"/>: sideways in a landscape window, so that
    /// they fill it; one above the other in a portrait one, where side by side they would be small. Runs at scene
    /// start, before any piece stands on a board (pieces are placed at the cells' positions of that moment).
    /// </summary>
    public void ShiftBoardsForAspect(float aspect)
    {
        if (tablePlayerTransform is null || tableEnemyTransform is null)
            return;
        var p = tablePlayerTransform.LocalPosition;
        var e = tableEnemyTransform.LocalPosition;
        if (aspect < StackBelowAspect)
        {
            var middle = (p + e) / 2;
            var half = (Scenes.BoardLayout.PanelSize + StackGap) / 2;
            tablePlayerTransform.LocalPosition = p with { X = middle.X, Y = middle.Y + half };
            tableEnemyTransform.LocalPosition = e with { X = middle.X, Y = middle.Y - half };
            return;
        }

        var shift = BoardShiftFor(tyLeChuan, aspect);
        tablePlayerTransform.LocalPosition = p with { X = p.X + shift };
        tableEnemyTransform.LocalPosition = e with { X = e.X - shift };
    }

    /// <summary>Stores and shows the opponent's profile; the handler of "HandleInformationForOpponent".</summary>
    public void HandleInformationForOpponent(string name, int elo, int win, int lose)
    {
        var safe = OpponentName.MakeSafe(name, MaxOpponentNameLength, out var why);
        if (why is not null)
            Runtime.Log.Warning($"Opponent name made safe ({why}): \"{safe}\"");
        nameOpponent = safe;
        eloOpponent = elo;
        winOpponent = win;
        loseOpponent = lose;
        SetText(nameOpponentText, safe);
        SetText(eloOpponentText, "ELO: " + Num(elo));
        SetText(winLoseOpponentText, "W:" + Num(win) + " - L:" + Num(lose));
    }

    /// <summary>Sends the stored name, rating and record to the other player, kept by the room for a later joiner.</summary>
    public void HandleInformationForOpponent_RPC()
    {
        var profile = PlayerProfile.Of(Runtime);
        networkView?.Send(RemoteCalls.HandleInformationForOpponent, profile.NamePlayer, profile.Elo, profile.Win, profile.Lose);
    }

    private void RegisterRemoteHandlers()
    {
        if (networkView is null)
            return;
        networkView.On(RemoteCalls.HandleInformationForOpponent, a => HandleInformationForOpponent(a.GetText(0), a.GetInt(1), a.GetInt(2), a.GetInt(3)));
        networkView.On(RemoteCalls.HandleTurnGame, _ => HandleTurnGame());
        networkView.On(RemoteCalls.SetTimePerTurn, a => SetTimePerTurn(a.GetFloat(0)));
        networkView.On(RemoteCalls.HandleCountMoves, a => HandleCountMoves(a.GetInt(0)));
        networkView.On(RemoteCalls.HandleShowOpponentChooseTable, a => HandleShowOpponentChooseTable(a.GetInt(0)));
        networkView.On(RemoteCalls.HandleShowOpponentHelpTable, a => HandleShowOpponentHelpTable(a.GetInt(0)));
        networkView.On(RemoteCalls.HandleEndTurnForParentTablePlayer, _ => HandleEndTurnForParentTablePlayer());
        networkView.On(RemoteCalls.SetEndGame, _ => SetEndGame());
        networkView.On(RemoteCalls.SetIsLoseForOpponent, _ => SetIsLoseForOpponent());
    }

    private void OnJoinedRoom()
    {
        if (roomClient is null || GameObject.IsDestroyed)
            return;
        turnGame = roomClient.IsMasterClient ? TurnGame.YourTurn : TurnGame.OpponentTurn;
        HandleInformationForOpponent_RPC();
    }

    private static void SetText(UIText? text, string value)
    {
        if (text is not null && !string.Equals(text.Text, value, StringComparison.Ordinal))
            text.Text = value;
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
