using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Core;

namespace Quorvalen.Rooms.SignalR;

/// <summary>How a room server is set up.</summary>
public sealed record RoomServerOptions
{
    /// <summary>Most connections the server holds at once. About 2,500 clients a core of this machine at match
    /// traffic, and a process may open 20,000 files: 10,000 leaves room for both.</summary>
    public const int DefaultMaxConnections = 10_000;

    /// <summary>Most connections from one remote address: enough for a household or an office behind one address,
    /// far from enough to fill the server.</summary>
    public const int DefaultMaxConnectionsPerAddress = 64;

    /// <summary>Most connections from one network prefix: a few households' worth, so that one party holding a
    /// whole IPv4 /24 or an IPv6 /64 still takes a small part of the server.</summary>
    public const int DefaultMaxConnectionsPerPrefix = 256;

    /// <summary>New sockets a prefix may open per second on average, and at once above that.</summary>
    public const double DefaultNewConnectionsPerSecondPerPrefix = 16;

    /// <inheritdoc cref="DefaultNewConnectionsPerSecondPerPrefix"/>
    public const int DefaultNewConnectionBurstPerPrefix = 64;

    /// <summary>Health checks one address may make per second on average, and at once above that.</summary>
    public const double DefaultHealthChecksPerSecond = 10;

    /// <inheritdoc cref="DefaultHealthChecksPerSecond"/>
    public const int DefaultHealthCheckBurst = 20;

    /// <summary>Sockets an address or a prefix may hold beyond its WebSocket cap: its health checks, a request being
    /// refused, a closed WebSocket whose socket is still going away.</summary>
    public const int SocketHeadroom = 16;

    /// <summary>Addresses to listen on (ASP.NET Core's <c>urls</c> form), or null for <see cref="DefaultUrls"/>.</summary>
    public string? Urls { get; init; }

    /// <summary>Addresses to listen on when <see cref="Urls"/> is not set.</summary>
    public string DefaultUrls { get; init; } = $"http://127.0.0.1:{Protocol.HubNames.DefaultPort}";

    /// <summary>When set, listen only on 127.0.0.1 at this port (0: any free port), whatever <see cref="Urls"/> says.</summary>
    public int? LoopbackPort { get; init; }

    /// <summary>When set, listen on this socket, already bound by the caller, whatever <see cref="Urls"/> and
    /// <see cref="LoopbackPort"/> say: the caller holds the address from the moment it decided to serve there.</summary>
    public Socket? ListenSocket { get; init; }

    /// <summary>When set, the rooms this server serves, made by the caller (who may serve them in-process too);
    /// <see cref="Limits"/>, <see cref="SharedStore"/> and <see cref="Time"/> are then the service's own business.</summary>
    public RoomService? Service { get; init; }

    /// <summary>The limits every connection is held to.</summary>
    public RoomLimits Limits { get; init; } = RoomLimits.Default;

    /// <summary>Most connections at once; past it a new one is refused with 503.</summary>
    public int MaxConnections { get; init; } = DefaultMaxConnections;

    /// <summary>Most connections from one remote address; past it a new one is refused with 429.</summary>
    public int MaxConnectionsPerAddress { get; init; } = DefaultMaxConnectionsPerAddress;

    /// <summary>Most connections from one network prefix (<see cref="IPv4PrefixLength"/>, <see cref="IPv6PrefixLength"/>);
    /// past it a new one is refused with 429.</summary>
    public int MaxConnectionsPerPrefix { get; init; } = DefaultMaxConnectionsPerPrefix;

    /// <summary>The bits of an IPv4 address that name its network, for the caps and rates per prefix.</summary>
    public int IPv4PrefixLength { get; init; } = 24;

    /// <summary>The bits of an IPv6 address that name its network, for the caps and rates per prefix.</summary>
    public int IPv6PrefixLength { get; init; } = 64;

    /// <summary>New sockets one prefix may open per second on average (past it they are closed at once); 0 for no limit.</summary>
    public double NewConnectionsPerSecondPerPrefix { get; init; } = DefaultNewConnectionsPerSecondPerPrefix;

    /// <summary>New sockets one prefix may open at once above <see cref="NewConnectionsPerSecondPerPrefix"/>.</summary>
    public int NewConnectionBurstPerPrefix { get; init; } = DefaultNewConnectionBurstPerPrefix;

    /// <summary>Most sockets open at once, whatever they carry; past it a new one is closed at once. Null: the
    /// connection cap with a tenth more (at least 64) for health checks and sockets on their way out.</summary>
    public int? MaxSockets { get; init; }

    /// <summary>How long a socket may wait for its next (or first) request before the server closes it.</summary>
    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How long a client may take to send a request's headers once it started.</summary>
    public TimeSpan RequestHeadersTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Health checks one address may make per second on average (past it: 429); 0 for no limit.</summary>
    public double HealthChecksPerSecond { get; init; } = DefaultHealthChecksPerSecond;

    /// <summary>Health checks one address may make at once above <see cref="HealthChecksPerSecond"/>.</summary>
    public int HealthCheckBurst { get; init; } = DefaultHealthCheckBurst;

    /// <summary>How often the server looks whether its load fell and gives the memory it no longer needs back to
    /// the system; zero never.</summary>
    public TimeSpan MemoryTrimInterval { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The clock of every time-out, rate and grace period.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Which rooms are refereed (their calls go to a referee instead of to the other players), or null
    /// for none.</summary>
    public Core.Referees.IRefereeFactory? Referees { get; init; }

    /// <summary>When set, makes the store that rooms live in (given the log to write to) instead of this process's
    /// memory: several servers then share their rooms, and <c>/health</c> answers 503 while the store is unreachable.</summary>
    public Func<ILogger, ISharedRoomStore>? SharedStore { get; init; }

    /// <summary>When set, what arrives on a socket is handled on the thread that read it, and what is written goes
    /// out from the writer's thread, instead of each step waiting its turn in the thread pool's queue. Only for code
    /// that never blocks (the room service's): a blocked reader stops every connection it serves.</summary>
    public bool InlineSockets { get; init; }

    /// <summary>Replaces the default console logging when set.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }

    /// <summary>The socket cap in force: <see cref="MaxSockets"/>, or the connection cap and its headroom.</summary>
    public int EffectiveMaxSockets => MaxSockets ?? MaxConnections + Headroom(MaxConnections);

    /// <summary>What the transport's own caps allow beyond ours, so that ours always answer first: a tenth, at least 64.</summary>
    public static int Headroom(int cap) => Math.Max(64, cap / 10);

    /// <summary>The caps on WebSockets (answered with 503 or 429).</summary>
    internal ConnectionCaps WebSocketCaps => new()
    {
        Total = MaxConnections,
        PerAddress = MaxConnectionsPerAddress,
        PerPrefix = MaxConnectionsPerPrefix,
        IPv4PrefixLength = IPv4PrefixLength,
        IPv6PrefixLength = IPv6PrefixLength,
    };

    /// <summary>The caps on sockets (closed at once), with the rate of new ones.</summary>
    internal ConnectionCaps SocketCaps => new()
    {
        Total = EffectiveMaxSockets,
        PerAddress = Saturated(MaxConnectionsPerAddress, SocketHeadroom),
        PerPrefix = Saturated(MaxConnectionsPerPrefix, SocketHeadroom),
        IPv4PrefixLength = IPv4PrefixLength,
        IPv6PrefixLength = IPv6PrefixLength,
        NewPerSecondPerPrefix = NewConnectionsPerSecondPerPrefix,
        NewBurstPerPrefix = NewConnectionBurstPerPrefix,
    };

    private static int Saturated(int a, int b) => (int)Math.Min(int.MaxValue, (long)a + b);
}
