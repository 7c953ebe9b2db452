using Microsoft.Extensions.Logging;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.SignalR;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Redis;
using Quorvalen.Rooms.SignalR;
using StackExchange.Redis;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>
/// Two room servers on 127.0.0.1, each with its own connection to one Redis, as two processes behind one
/// address would be; clients are handed to them in turn, so the second player of a pair is on the other server.
/// </summary>
public sealed class RedisTestTransport : RoomTestTransport
{
    private readonly List<RedisServerHost> hosts = [];
    private readonly RoomLimits limits;
    private readonly RedisTestDatabase database;
    private int nextHost;

    public RedisTestTransport(RoomLimits limits, TimeProvider? time = null, int servers = 2, string? redisAddress = null)
    {
        this.limits = limits;
        database = new RedisTestDatabase(redisAddress);
        var options = new RoomServerOptions
        {
            Limits = limits,
            Time = time ?? TimeProvider.System,
            MaxConnections = 1000,
            MaxConnectionsPerAddress = 1000,
            MaxConnectionsPerPrefix = 1000,
            NewConnectionsPerSecondPerPrefix = 0,
            HealthChecksPerSecond = 0,
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.None),
        };
        // Heartbeats run on the real clock: Redis expires them on its own, whatever the test's clock says.
        // A busy test machine can hold a heartbeat back for seconds; expiry is tried on real processes elsewhere.
        for (var i = 0; i < servers; i++)
            hosts.Add(new RedisServerHost(Connection, options, TimeProvider.System, new RedisStoreOptions { HeartbeatExpiry = TimeSpan.FromSeconds(30) }));
    }

    /// <summary>host:port of the Redis.</summary>
    public string RedisAddress => database.Address;

    /// <summary>The connection string the servers use (with the database of this transport).</summary>
    public string Connection => database.Connection;

    public override bool HasWire => true;

    public override bool PairSharesServer => false;

    /// <summary>The first server's core.</summary>
    public override RoomService Service => hosts[0].Service;

    /// <summary>The servers' addresses.</summary>
    public IReadOnlyList<string> Urls => hosts.Select(h => h.Url).ToList();

    /// <summary>Server <paramref name="index"/>'s core.</summary>
    public RoomService ServiceOf(int index) => hosts[index].Service;

    /// <summary>Server <paramref name="index"/>'s store.</summary>
    public RedisRoomStore StoreOf(int index) => hosts[index].Store;

    /// <summary>A client of server <paramref name="index"/>.</summary>
    public RoomClient CreateClientOf(int index, RoomClientOptions? options = null)
    {
        var client = SignalRRoomClient.Create(hosts[index].Url, RoomWireProtocol.MessagePack, options ?? new RoomClientOptions { Limits = limits });
        return Own(client);
    }

    public override void CloseAll()
    {
        foreach (var host in hosts)
            host.Service.CloseAll();
    }

    /// <summary>Lobbies that have anything left in Redis.</summary>
    public override int LobbyCount
    {
        get
        {
            using var redis = ConnectionMultiplexer.Connect(Connection);
            var server = redis.GetServer(redis.GetEndPoints()[0]);
            return server.Keys(database.Number, "qv:l:*").Select(key => LobbyOf(key!)).Distinct(StringComparer.Ordinal).Count();
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        foreach (var host in hosts)
            host.Dispose();
    }

    protected override RoomClient NewClient(RoomClientOptions? options) =>
        SignalRRoomClient.Create(hosts[nextHost++ % hosts.Count].Url, RoomWireProtocol.MessagePack, options ?? new RoomClientOptions { Limits = limits });

    protected override RawPeer NewRawPeer() => SignalRTestTransport.RawPeerTo(hosts[nextHost++ % hosts.Count].Url, RoomWireProtocol.MessagePack, readsNothing: false);

    /// <summary>The lobby stem of a key: "qv:l:", the version's length, ":", the version.</summary>
    private static string LobbyOf(string key)
    {
        var rest = key["qv:l:".Length..];
        var colon = rest.IndexOf(':', StringComparison.Ordinal);
        var length = int.Parse(rest[..colon], System.Globalization.CultureInfo.InvariantCulture);
        return rest[..(colon + 1 + length)];
    }
}
