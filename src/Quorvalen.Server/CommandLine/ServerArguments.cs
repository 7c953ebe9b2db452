using Quorvalen.Rooms.SignalR;

namespace Quorvalen.Server.CommandLine;

/// <summary>What the server's command line asked for.</summary>
public sealed record ServerArguments
{
    /// <summary>The addresses to listen on, or null for the default.</summary>
    public string? Urls { get; init; }

    /// <summary>Most connections at once.</summary>
    public int MaxConnections { get; init; } = RoomServerOptions.DefaultMaxConnections;

    /// <summary>Most connections from one remote address.</summary>
    public int MaxConnectionsPerAddress { get; init; } = RoomServerOptions.DefaultMaxConnectionsPerAddress;

    /// <summary>Most connections from one network prefix.</summary>
    public int MaxConnectionsPerPrefix { get; init; } = RoomServerOptions.DefaultMaxConnectionsPerPrefix;

    /// <summary>The bits of an IPv4 address that name its network.</summary>
    public int IPv4PrefixLength { get; init; } = 24;

    /// <summary>The bits of an IPv6 address that name its network.</summary>
    public int IPv6PrefixLength { get; init; } = 64;

    /// <summary>New sockets per second one prefix may open on average; 0 for no limit.</summary>
    public double NewConnectionsPerSecondPerPrefix { get; init; } = RoomServerOptions.DefaultNewConnectionsPerSecondPerPrefix;

    /// <summary>New sockets one prefix may open at once above the average.</summary>
    public int NewConnectionBurstPerPrefix { get; init; } = RoomServerOptions.DefaultNewConnectionBurstPerPrefix;

    /// <summary>Most sockets open at once, or null for the connection cap and its headroom.</summary>
    public int? MaxSockets { get; init; }

    /// <summary>How long a socket may wait for a request.</summary>
    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How long a client may take over a request's headers.</summary>
    public TimeSpan RequestHeadersTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Health checks per second one address may make on average; 0 for no limit.</summary>
    public double HealthChecksPerSecond { get; init; } = RoomServerOptions.DefaultHealthChecksPerSecond;

    /// <summary>Health checks one address may make at once above the average.</summary>
    public int HealthCheckBurst { get; init; } = RoomServerOptions.DefaultHealthCheckBurst;

    /// <summary>The shared Redis (StackExchange.Redis connection string), or null to keep rooms in this process.
    /// It may hold a password: never written anywhere.</summary>
    public string? Redis { get; init; }

    /// <summary>Only print the help text.</summary>
    public bool ShowHelp { get; init; }
}
