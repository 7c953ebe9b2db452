using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Redis;
using Quorvalen.Rooms.SignalR;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>
/// Refereeing room servers on 127.0.0.1 sharing one Redis, each with its own connection to it; player i of a
/// test goes to server i. The service's clock is the test's; the stores' own clock (heartbeats, the deadline
/// poll) is the real one unless the test gives another.
/// </summary>
public sealed class RedisRefereeTransport : RefereeTestTransport
{
    private readonly List<RedisServerHost> hosts = [];
    private readonly RedisTestDatabase database;

    public RedisRefereeTransport(int servers = 2, string? redisAddress = null, TimeProvider? storeTime = null, RedisStoreOptions? storeOptions = null)
    {
        database = new RedisTestDatabase(redisAddress);
        var options = new RoomServerOptions
        {
            Limits = Limits,
            Time = Time,
            Referees = Referees,
            MaxConnections = 1000,
            MaxConnectionsPerAddress = 1000,
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.None),
        };
        // Heartbeats expire on Redis's own clock: long enough that a busy machine never reaps a live server.
        for (var i = 0; i < servers; i++)
            hosts.Add(new RedisServerHost(Connection, options, storeTime ?? TimeProvider.System, storeOptions ?? new RedisStoreOptions { HeartbeatExpiry = TimeSpan.FromSeconds(30) }));
    }

    /// <summary>The connection string the servers use (with the database of this transport).</summary>
    public string Connection => database.Connection;

    public override int Servers => hosts.Count;

    /// <summary>Server <paramref name="index"/>'s store.</summary>
    public RedisRoomStore StoreOf(int index) => hosts[index].Store;

    public string UrlOf(int index) => hosts[index].Url;

    /// <summary>Empties the servers' database, as a Redis restarted without its data would be.</summary>
    public void FlushDatabase() => database.Flush();

    public override void Dispose()
    {
        base.Dispose();
        foreach (var host in hosts)
            host.Dispose();
    }

    protected override RawPeer Connect(int server) => SignalRTestTransport.RawPeerTo(hosts[server].Url, RoomWireProtocol.MessagePack, readsNothing: false);
}
