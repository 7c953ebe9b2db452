using Quorvalen.Tests.Shared;
using StackExchange.Redis;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>A database of the tests' Redis taken for one test's servers alone, emptied first.</summary>
public sealed class RedisTestDatabase
{
    public RedisTestDatabase(string? address = null)
    {
        Address = address ?? RedisTestServer.Address;
        Number = RedisTestServer.TakeDatabase();
        Flush();
        Connection = $"{Address},defaultDatabase={Number}";
    }

    /// <summary>host:port of the Redis.</summary>
    public string Address { get; }

    public int Number { get; }

    /// <summary>The connection string servers use to reach this database.</summary>
    public string Connection { get; }

    /// <summary>Empties the database, as a Redis restarted without its data would be.</summary>
    public void Flush()
    {
        using var admin = ConnectionMultiplexer.Connect($"{Address},allowAdmin=true");
        admin.GetServer(admin.GetEndPoints()[0]).FlushDatabase(Number);
    }
}
