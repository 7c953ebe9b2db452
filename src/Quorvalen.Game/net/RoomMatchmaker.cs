using System.Globalization;
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Net;

/// <summary>
/// Connects to the room service once per visit of the match scene, joins a random room of this game's mode,
/// and opens one when none is waiting.
/// </summary>
public sealed class RoomMatchmaker : Component
{
    /// <summary>The game mode, written under "ModeGame" and used as both key and value of the room property.</summary>
    public const string GameMode = "Quorvalen";

    private IRoomMatchmaking? client;

    /// <summary>Connect by itself when the scene runs; set in the scene.</summary>
    public bool AutoConnect = true;

    /// <summary>First part of the game version string; set in the scene.</summary>
    public byte Version = RefereedVersion;

    /// <summary>The first version whose matches between two players the service referees.</summary>
    public const byte RefereedVersion = 2;

    /// <summary>A connection attempt is still due.</summary>
    public bool ConnectInUpdate = true;

    /// <summary>Players per room.</summary>
    public int sizeRoom = 2;

    /// <summary>Seconds before the first new attempt when the server could not be reached; each failure doubles it.</summary>
    public float firstRetryDelay = 1f;

    /// <summary>The longest wait between two attempts, in seconds.</summary>
    public float maxRetryDelay = 16f;

    private double retryAt = -1;
    private float nextRetryDelay;

    /// <summary>Whether the server could not be reached and a new attempt is due later.</summary>
    public bool IsWaitingToRetry => retryAt >= 0;

    /// <summary>The version string: <see cref="Version"/>, a full stop and the build index of the active scene.</summary>
    public string GameVersion =>
        Version.ToString(CultureInfo.InvariantCulture) + "." + GameObject.Scene.BuildIndex.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        client = Runtime.Services.Get<IRoomMatchmaking>();
        if (client is null)
            return;
        client.ConnectedToServer += OnConnectedToServer;
        client.RandomJoinFailed += OnRandomJoinFailed;
        client.CreateRoomFailed += OnCreateRoomFailed;
        client.JoinedRoom += OnJoinedRoom;
        client.ConnectionFailed += OnConnectionFailed;
        client.Disconnected += OnDisconnected;
    }

    protected override void Start()
    {
        PlayerProfile.Of(Runtime).ModeGame = GameMode;
        if (client is not null)
            client.AutoJoinLobby = false;
    }

    protected override void Update()
    {
        if (IsWaitingToRetry && client is not null && Runtime.Time.RealTime >= retryAt)
        {
            retryAt = -1;
            Runtime.Log.Info("Matchmaking: trying the server again");
            client.Connect(GameVersion);
            return;
        }
        if (!ConnectInUpdate || !AutoConnect || client is null || client.IsConnected)
            return;
        Runtime.Log.Info("Matchmaking: connecting with version " + GameVersion);
        ConnectInUpdate = false;
        client.Connect(GameVersion);
    }

    protected override void OnDestroy()
    {
        if (client is null)
            return;
        client.ConnectedToServer -= OnConnectedToServer;
        client.RandomJoinFailed -= OnRandomJoinFailed;
        client.CreateRoomFailed -= OnCreateRoomFailed;
        client.JoinedRoom -= OnJoinedRoom;
        client.ConnectionFailed -= OnConnectionFailed;
        client.Disconnected -= OnDisconnected;
    }

    private Dictionary<string, string> ModeProperty()
    {
        var mode = PlayerProfile.Of(Runtime).ModeGame;
        return new Dictionary<string, string>(StringComparer.Ordinal) { [mode] = mode };
    }

    private RoomOptions NewRoomOptions() => new()
    {
        MaxPlayers = (byte)sizeRoom,
        CustomProperties = ModeProperty(),
        PropertiesListedInLobby = [PlayerProfile.Of(Runtime).ModeGame],
        IsVisible = true,
        IsOpen = true,
    };

    /// <summary>The private room this visit plays in, or null for a random search.</summary>
    public PrivateMatch? Private => Runtime.Services.Get<PrivateMatch>();

    private void OnConnectedToServer()
    {
        // A refereed match taking its seat back resumes it; it does not look for another.
        if (Runtime.Instances.Get<GameManager>() is { Referee.IsResuming: true })
            return;
        nextRetryDelay = 0;
        // A match that went on without the service keeps to itself: its piece set and turn order are its own, and a
        // room could bring it an opponent with others. The connection serves the next match.
        if (Runtime.Instances.Get<GameManager>() is { isOffline: true } or { isBot: true })
        {
            Runtime.Log.Info("Matchmaking: connected again; this match stays on this device");
            return;
        }

        if (Private is { } room)
        {
            Runtime.Log.Info("Matchmaking: connected, joining the private room " + room.RoomName);
            // Hidden whatever is asked here: the service never shows a named room to random searches.
            client?.JoinOrCreateNamedRoom(room.RoomName, new RoomOptions { MaxPlayers = (byte)sizeRoom, CustomProperties = ModeProperty(), IsVisible = false, IsOpen = true });
            return;
        }

        Runtime.Log.Info("Matchmaking: connected, joining a random room");
        // Join and, failing that, creation in one step of the service: two players searching at the same
        // moment would otherwise both fail, both create, and each wait alone.
        client?.JoinRandomOrCreateRoom(ModeProperty(), (byte)sizeRoom, MatchingMode.Serial, NewRoomOptions());
    }

    private void OnRandomJoinFailed(string reason)
    {
        if (client is null)
            return;
        if (client.State == RoomConnectionState.CreatingRoom)
        {
            Runtime.Log.Info("Matchmaking: no room to join (" + reason + "), the service opens one");
            return;
        }
        Runtime.Log.Info("Matchmaking: no room to join (" + reason + "), creating one");
        client.CreateRoom(null, NewRoomOptions());
    }

    private void OnCreateRoomFailed(string reason)
    {
        Runtime.Log.Info("Matchmaking: the room could not be made (" + reason + ")");
        if (Private is not null && reason == "RoomNameTaken")
            Runtime.Instances.Get<Match.GameManager>()?.Notices.ShowNotice(Match.NoticeKind.PrivateRoomTaken, null);
    }

    private void OnJoinedRoom() =>
        Runtime.Log.Info("Matchmaking: joined room " + (client?.RoomName ?? "?") + (client is { IsMasterClient: true } ? " as master" : "") + $" ({client?.Players.Count ?? 0} in it)");

    private void OnConnectionFailed(RoomDisconnectCause cause)
    {
        Runtime.Log.Error("Cause: " + cause);
        // Nothing answered: the server may be starting or the network coming back, so try again in the background,
        // less and less often, while the match goes on without it. A refusal (a wrong version) would only be refused again.
        // A refereed match taking its seat back tries by itself.
        if (!TriesAgainAfter(cause) || client is null || Runtime.Instances.Get<GameManager>() is { Referee.IsResuming: true })
            return;
        var delay = nextRetryDelay <= 0 ? firstRetryDelay : nextRetryDelay;
        nextRetryDelay = Math.Min(delay * 2, maxRetryDelay);
        retryAt = Runtime.Time.RealTime + delay;
        Runtime.Log.Info($"Matchmaking: server unreachable, trying again in {delay:0.#} s");
    }

    /// <summary>Whether a failed connection with <paramref name="cause"/> is tried again later.</summary>
    public static bool TriesAgainAfter(RoomDisconnectCause cause) => cause == RoomDisconnectCause.ServerUnreachable;

    private void OnDisconnected(RoomDisconnectCause cause)
    {
        if (cause == RoomDisconnectCause.DisconnectByClient)
            Runtime.Log.Info("Matchmaking: disconnected");
        else
            Runtime.Log.Warning("Matchmaking: the connection to the room server was lost (" + cause + ")");
    }
}
