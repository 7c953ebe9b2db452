using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Core;

namespace Quorvalen.Rooms.SignalR;

/// <summary>How a room server is set up.</summary>
public sealed record RoomServerOptions
{
    /// <summary>Command-line arguments (for example <c>--urls</c>), read like any ASP.NET Core program's.</summary>
    public string[] Args { get; init; } = [];

    /// <summary>Addresses to listen on when the arguments name none.</summary>
    public string DefaultUrls { get; init; } = $"http://127.0.0.1:{Protocol.HubNames.DefaultPort}";

    /// <summary>When set, listen only on 127.0.0.1 at this port (0: any free port), whatever the arguments say.</summary>
    public int? LoopbackPort { get; init; }

    /// <summary>The limits every connection is held to.</summary>
    public RoomLimits Limits { get; init; } = RoomLimits.Default;

    /// <summary>Replaces the default console logging when set.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }
}
