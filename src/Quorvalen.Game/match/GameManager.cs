using System.Globalization;
using Quorvalen.Engine;
using Quorvalen.Game.Ads;
using Quorvalen.Game.Board;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Net;
using Quorvalen.Game.Opponent;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Match;

/// <summary>
/// The match controller: the one owner of the state of a match, advanced once per frame through the status machine
/// and, while playing, the turn machine. Other components never write that state; they ask for a change through
/// its methods. Each part it owns keeps its own state: the turn clock, the helps, the banners, the opponent's
/// pieces, the end of the match, the notices and the bot. This file holds the match's flags, the opponent's
/// profile, the scene references the controller reads itself, the scene start and the profile's remote calls.
/// </summary>
public sealed partial class GameManager : Component, IApplicationLifecycle
{
    /// <summary>Frames per second the match asks the host for.</summary>
    public const int TargetFrameRate = 300;

    /// <summary>Most extra seconds, drawn at scene start, that the search waits before a bot may step in.</summary>
    public const int MaxExtraWaitingBot = 5;

    /// <summary>Most characters of an opponent's name that are kept; the name dialog never stores longer ones.</summary>
    public const int MaxOpponentNameLength = 12;

    private const string UnknownName = "????????";
    private const string UnknownElo = "ELO: ????";
    private const string UnknownWinLose = "W:?? - L:??";

    // Read only; a concrete list, so that a foreach over the cells takes no enumerator from the heap.
    private static readonly List<Table> NoCells = [];

    private NetworkView? networkView;
    private IRoomMembership? roomClient;

    public GameManager()
    {
        Helps = new MatchHelps(this);
        Banners = new TurnBanners(this);
        End = new MatchEnd(this);
        Notices = new MatchNotices(this);
        Rematch = new RematchOffer(this);
        Bot = new BotOpponent(this);
        Found = new FoundCounters(this);
    }

    /// <summary>Status of the match.</summary>
    public StatusGame statusGame { get; private set; } = StatusGame.Nothing;

    /// <summary>Whose turn it is, told from this device's side; set when the room is joined.</summary>
    public TurnGame turnGame { get; private set; } = TurnGame.YourTurn;

    /// <summary>Phase of the current turn.</summary>
    public StatusTurnGame statusTurnGame { get; private set; } = StatusTurnGame.Nothing;

    /// <summary>Both boards have accepted layouts and play may begin.</summary>
    public bool isStartGame { get; private set; }

    /// <summary>The local player has lost.</summary>
    public bool isLose { get; private set; }

    /// <summary>The opponent is the built-in bot.</summary>
    public bool isBot { get; private set; }

    /// <summary>Reference aspect ratio (16:9) the boards are laid out for.</summary>
    public float tyLeChuan { get; init; } = 1.7777778f;

    // The opponent's profile, as received; a bot's drawn profile is only shown.
    public string nameOpponent { get; private set; } = "";

    public int eloOpponent { get; private set; }

    public int winOpponent { get; private set; }

    public int loseOpponent { get; private set; }

    /// <summary>The turn's elapsed time, kept alike on both devices.</summary>
    public TurnClock Clock { get; } = new();

    /// <summary>The helps of this match and of the running turn.</summary>
    public MatchHelps Helps { get; }

    /// <summary>The turn banners, the move indicators and the opening fade.</summary>
    public TurnBanners Banners { get; }

    /// <summary>The opponent's piece set, its rebuilt pieces and the pieces found whole.</summary>
    public OpponentPieces Pieces { get; } = new();

    /// <summary>The end of the match: its sequence, what it leaves in the profile, and the way home.</summary>
    public MatchEnd End { get; }

    /// <summary>The notices that say why a match cannot go on.</summary>
    public MatchNotices Notices { get; }

    /// <summary>REMATCH on the end panel.</summary>
    public RematchOffer Rematch { get; }

    /// <summary>The built-in opponent, playing once <see cref="isBot"/> is set.</summary>
    public BotOpponent Bot { get; }

    /// <summary>The found squares of both players, on their cards.</summary>
    public FoundCounters Found { get; }

    // Scene references, set by the scene builder.
    public ParentTable? playerParentTable;
    public GameObject? timeSearchingForPlayer;
    public UIText? statusNetworkText;

    /// <summary>The cell markers' templates and the markers made ahead; made with the scene.</summary>
    public CellMarkers? markers;
    public GameObject? helpUI;
    public UIText? numberTurnGameText;
    public UIText? timePerTurnText;
    public UIText? namePlayerText;
    public UIText? eloPlayerText;
    public UIText? winLosePlayerText;
    public UIText? nameOpponentText;
    public UIText? eloOpponentText;
    public UIText? winLoseOpponentText;
    public GameObject? tablePlayerTransform;
    public GameObject? tableEnemyTransform;
    public GameObject? tableBot;

    /// <summary>The how-to-play guide, shown before the first match of a profile; set by the scene builder.</summary>
    public HowToPlayGuide? howToPlay;

    /// <summary>The search timer text, looked up when the scene starts.</summary>
    public UIText? timeText { get; private set; }

    /// <summary>"win" or "lose" once the end-of-match sequence has run, else null.</summary>
    public string? Result => End.Result;

    /// <summary>The controller's networking view, its endpoint for remote calls.</summary>
    public NetworkView? NetworkView => networkView;

    /// <summary>The room client of this engine, or null when playing without one.</summary>
    public IRoomMembership? RoomClient => roomClient;

    /// <summary>The opponent board's cells on this device (empty before the board has started).</summary>
    public List<Table> EnemyCells => Runtime.Instances.Get<ParentTableEnemy>()?.listTable ?? NoCells;

    /// <summary>The local board's cells.</summary>
    public List<Table> PlayerCells => playerParentTable?.listTable ?? NoCells;

    protected override void Awake()
    {
        Runtime.Instances.Set(this);
        networkView = GetComponent<NetworkView>();
        RegisterRemoteHandlers();
        roomClient = Runtime.Services.Get<IRoomMembership>();
        if (roomClient is null)
            return;
        roomClient.JoinedRoom += OnJoinedRoom;
        roomClient.LeftRoom += End.OnLeftRoom;
        roomClient.PlayerLeftRoom += Rematch.OnPlayerLeft;
        roomClient.Disconnected += End.OnDisconnected;
        roomClient.ConnectionFailed += Notices.OnConnectionFailed;
    }

    protected override void Start()
    {
        Runtime.Time.TargetFrameRate = TargetFrameRate;
        timeExtraWaitingBot = Runtime.RandomFor(RandomUse.Bot).Range(0, MaxExtraWaitingBot + 1);
        SetUpPrivateWait(Runtime.Services.Get<Net.PrivateMatch>());

        timeText = timeSearchingForPlayer is { ChildCount: > 2 } ? timeSearchingForPlayer.GetChild(2).GetComponent<UIText>() : null;
        Banners.FindHelpButton(helpUI);
        Helps.FindCounter(helpUI);
        networkView ??= GetComponent<NetworkView>();

        var profile = PlayerProfile.Of(Runtime);
        Helps.StartMatch(profile.CurrentHelp);

        SetText(namePlayerText, profile.NamePlayer);
        SetText(eloPlayerText, "ELO: " + Num(profile.Elo));
        SetText(winLosePlayerText, "W:" + Num(profile.Win) + " - L:" + Num(profile.Lose));
        SetText(nameOpponentText, UnknownName);
        SetText(eloOpponentText, UnknownElo);
        SetText(winLoseOpponentText, UnknownWinLose);
        Found.Refresh();

        Banners.StartOpeningFade();
        ShowGuideBeforeTheFirstMatch(profile);
        Runtime.Instances.Get<AdManager>()?.RequestInterstitialAd();
        Runtime.Instances.Get<AdManager>()?.RequestRewardAdNormal();
        Runtime.Instances.Get<AdManager>()?.HoldInterstitialsWhile(this, KeepsAdsBack);
    }

    // A result still to be seen, or a notice (a reconnecting one too) on screen, must not go under an ad; once the
    // player leaves, they were seen.
    private bool KeepsAdsBack() => !End.Leaving && (End.ResultInView || Notices.Notice is not null || Notices.ReconnectTitle is not null);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Runtime.Instances.Get<GameManager>(), this))
            Runtime.Instances.Remove<GameManager>();
        if (roomClient is null)
            return;
        roomClient.JoinedRoom -= OnJoinedRoom;
        roomClient.LeftRoom -= End.OnLeftRoom;
        roomClient.PlayerLeftRoom -= Rematch.OnPlayerLeft;
        roomClient.Disconnected -= End.OnDisconnected;
        roomClient.ConnectionFailed -= Notices.OnConnectionFailed;
    }

    void IApplicationLifecycle.OnApplicationPause(bool paused)
    {
    }

    void IApplicationLifecycle.OnApplicationQuit() => End.LeaveMatch();

    /// <summary>
    /// Moves the two boards, with what lies on them, from where they stand to their places for a screen of ratio
    /// <paramref name="aspect"/> (see <see cref="MatchLayout.BoardPlaces"/>). The match's layout does this whenever
    /// the window's shape changes, from the places the scene gave the boards.
    /// </summary>
    public void ShiftBoardsForAspect(float aspect)
    {
        if (tablePlayerTransform is null || tableEnemyTransform is null)
            return;
        var (player, enemy) = MatchLayout.BoardPlaces(tablePlayerTransform.Position, tableEnemyTransform.Position, aspect, tyLeChuan);
        MatchLayout.MoveBoards(this, player, enemy);
    }

    // The rules come before the first search: the search's clock, and the bot after it, wait until the guide is closed.
    private void ShowGuideBeforeTheFirstMatch(PlayerProfile profile)
    {
        if (howToPlay is null || Runtime.Services.Get<HeadlessRun>() is not null || !howToPlay.ShowIfFirstTime(profile))
            return;
        var matchmakers = GameObject.Scene.FindAll<RoomMatchmaker>();
        foreach (var m in matchmakers)
            m.AutoConnect = false;
        howToPlay.Closed += () =>
        {
            foreach (var m in matchmakers)
                m.AutoConnect = true;
        };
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

    /// <summary>Shows a bot's drawn profile in the opponent's texts; the received profile stays as it is.</summary>
    internal void ShowBotProfile(string name, BotProfile profile)
    {
        SetText(nameOpponentText, name);
        SetText(eloOpponentText, "ELO: " + Num(profile.Rating));
        SetText(winLoseOpponentText, "W:" + Num(profile.Wins) + " - L:" + Num(profile.Losses));
    }

    /// <summary>Stops this device's calls from reaching the room: from the bot's arrival the match is played here alone.</summary>
    internal void DetachFromRoom()
    {
        networkView?.DetachFromRoom();
        playerParentTable?.View?.DetachFromRoom();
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
        networkView.On(RemoteCalls.HandleRematch, _ => Rematch.HandleRematch());
    }

    private void OnJoinedRoom()
    {
        // A refereed room is the service's: its seat says who moves first, and the profile goes to the service.
        if (roomClient is null || GameObject.IsDestroyed || isOffline || isRefereed || Runtime.Services.Get<IRefereedSeat>() is { IsRefereed: true })
            return;
        turnGame = roomClient.IsMasterClient ? TurnGame.YourTurn : TurnGame.OpponentTurn;
        HandleInformationForOpponent_RPC();
    }

    /// <summary>Puts the match where a test or a bench wants to start from; the game itself never calls it.</summary>
    internal void Arrange(
        StatusGame? status = null, TurnGame? turn = null, StatusTurnGame? phase = null, bool? started = null, bool? bot = null,
        bool? lose = null, int? moves = null, int? turns = null, float? extraWaitingBot = null)
    {
        statusGame = status ?? statusGame;
        turnGame = turn ?? turnGame;
        statusTurnGame = phase ?? statusTurnGame;
        isStartGame = started ?? isStartGame;
        isBot = bot ?? isBot;
        isLose = lose ?? isLose;
        countMoves = moves ?? countMoves;
        numberTurnGame = turns ?? numberTurnGame;
        timeExtraWaitingBot = extraWaitingBot ?? timeExtraWaitingBot;
    }

    internal static void SetText(UIText? text, string value)
    {
        if (text is not null && !string.Equals(text.Text, value, StringComparison.Ordinal))
            text.Text = value;
    }

    internal static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
