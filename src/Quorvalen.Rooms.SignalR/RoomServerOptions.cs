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
}
