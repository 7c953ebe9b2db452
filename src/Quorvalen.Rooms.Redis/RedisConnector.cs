using System.Net;
using StackExchange.Redis;

namespace Quorvalen.Rooms.Redis;

/// <summary>Opens the connection to the shared Redis, and names it without its password.</summary>
public static class RedisConnector
{

    /// <summary>Connects to <paramref name="configuration"/> (StackExchange.Redis form, e.g. "host:6379,password=...").
    /// Null with <paramref name="problem"/> set (one line, no secret) when it is unusable or unreachable.</summary>
    public static ConnectionMultiplexer? TryConnect(string configuration, out string? problem)
    {
        ConfigurationOptions options;
        try
        {
            options = ConfigurationOptions.Parse(configuration);
        }
        catch (ArgumentException)
        {
            // The message may quote the text, and the text may hold the password.
            problem = "the Redis connection string cannot be read";
            return null;
        }
        if (options.EndPoints.Count == 0)
        {
            problem = "the Redis connection string names no host";
            return null;
        }
        options.AbortOnConnectFail = true;
        options.ConnectTimeout = 3000;
        // Replies are read on the thread pool, which a crowd connecting at once keeps busy for a moment: a short
        // time-out then closes players whose Redis is fine.
        options.SyncTimeout = 5000;
        options.AsyncTimeout = 5000;
        options.ConnectRetry = 1;
        // Fail at once while disconnected: a player waiting seconds on a queued command helps nobody.
        options.BacklogPolicy = BacklogPolicy.FailFast;
        options.ClientName = "quorvalen-rooms";
        try
        {
            var connection = ConnectionMultiplexer.Connect(options);
            problem = null;
            return connection;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            problem = $"cannot reach Redis at {Describe(options.EndPoints)} ({(e is RedisConnectionException c ? c.FailureType.ToString() : e.GetType().Name)})";
            return null;
        }
    }

    /// <summary>The endpoints as host:port, comma-separated.</summary>
    public static string Describe(IEnumerable<EndPoint> endpoints) =>
        string.Join(",", endpoints.Select(e => e switch
        {
            DnsEndPoint dns => $"{dns.Host}:{dns.Port}",
            _ => e.ToString() ?? "?",
        }));
}
