using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.Contract;

/// <summary>
/// What the game relies on from the room service, written once and run against every transport by the
/// derived classes.
/// </summary>
public abstract partial class RoomServiceContract
{
    protected const string Version = "1.2";

    protected static readonly Dictionary<string, string> GameMode = new() { ["ModeGame"] = "Quorvalen" };

    protected abstract RoomTestTransport Open(RoomLimits? limits = null, TimeProvider? time = null);

    protected static (RoomClient Client, NoticeLog Log) Connected(RoomTestTransport transport, string version = Version)
    {
        var client = transport.CreateClient();
        var log = new NoticeLog(client);
        client.AutoJoinLobby = false;
        client.Connect(version);
        Pump.Until(() => client.IsConnected, client);
        Assert.Equal(RoomConnectionState.ConnectedToServer, client.State);
        return (client, log);
    }

    protected static RoomOptions RoomWith(IReadOnlyDictionary<string, string> properties, byte size = 2, bool listKeys = true) => new()
    {
        MaxPlayers = size,
        CustomProperties = properties,
        PropertiesListedInLobby = listKeys ? properties.Keys.ToArray() : [],
    };

    protected static void Create(RoomClient client, IReadOnlyDictionary<string, string> properties, byte size = 2)
    {
        client.CreateRoom(null, RoomWith(properties, size));
        Pump.Until(() => client.InRoom, client);
    }

    /// <summary>Asks for a random join and waits for its answer; true when the client got into a room.</summary>
    protected static bool TryJoin(RoomClient client, NoticeLog log, IReadOnlyDictionary<string, string> properties, byte size = 2)
    {
        var failures = log.Lines.Count(l => l.StartsWith("RandomJoinFailed", StringComparison.Ordinal));
        client.JoinRandomRoom(properties, size, MatchingMode.Serial);
        Pump.Until(() => client.InRoom || log.Lines.Count(l => l.StartsWith("RandomJoinFailed", StringComparison.Ordinal)) > failures, client);
        return client.InRoom;
    }

    /// <summary>Two connected clients in one room of two: the first created it, the second joined at random.</summary>
    protected static (RoomClient A, NoticeLog LogA, RoomClient B, NoticeLog LogB) Pair(RoomTestTransport transport)
    {
        var (a, logA) = Connected(transport);
        var (b, logB) = Connected(transport);
        Create(a, GameMode);
        Assert.True(TryJoin(b, logB, GameMode));
        Pump.Until(() => a.Players.Count == 2, a, b);
        return (a, logA, b, logB);
    }
}
