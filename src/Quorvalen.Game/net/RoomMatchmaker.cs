using System.Globalization;
using Quorvalen.Engine;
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

    private IRoomClient? client;

    /// <summary>Connect by itself when the scene runs; set in the scene.</summary>
    public bool AutoConnect = true;

    /// <summary>First part of the game version string; set in the scene.</summary>
    public byte Version = 1;

    /// <summary>A connection attempt is still due.</summary>
    public bool ConnectInUpdate = true;

    /// <summary>Players per room.</summary>
    public int sizeRoom = 2;

    /// <summary>The version string: <see cref="Version"/>, a full stop and the build index of the active scene.</summary>
    public string GameVersion =>
        Version.ToString(CultureInfo.InvariantCulture) + "." + GameObject.Scene.BuildIndex.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        client = Runtime.Services.Get<IRoomClient>();
        if (client is null)
            return;
        client.ConnectedToServer += OnConnectedToServer;
        client.RandomJoinFailed += OnRandomJoinFailed;
        client.JoinedRoom += OnJoinedRoom;
        client.ConnectionFailed += OnConnectionFailed;
    }

    protected override void Start()
    {
        PlayerProfile.Of(Runtime).ModeGame = GameMode;
        if (client is not null)
            client.AutoJoinLobby = false;
    }

    protected override void Update()
    {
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
        client.JoinedRoom -= OnJoinedRoom;
        client.ConnectionFailed -= OnConnectionFailed;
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

    private void OnConnectedToServer()
    {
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

    private void OnJoinedRoom() => Runtime.Log.Info("Matchmaking: joined room " + (client?.RoomName ?? "?"));

    private void OnConnectionFailed(RoomDisconnectCause cause) => Runtime.Log.Error("Cause: " + cause);
}
