using Quorvalen.Rooms.Core;

namespace Quorvalen.Game.Rooms.Client;

/// <summary>Settings of a room client.</summary>
public sealed record RoomClientOptions
{
    /// <summary>Shortest time between two wire messages; 1/30 s keeps a client at 30 messages per second.</summary>
    public TimeSpan SendInterval { get; init; } = TimeSpan.FromSeconds(1.0 / 30);

    /// <summary>How often the round trip to the server is measured. It also keeps a silent client inside the
    /// server's idle limit (30 s); pings were most of what a refereed player sends, so they come no oftener than a
    /// player needs the figure refreshed.</summary>
    public TimeSpan PingInterval { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Limits that received calls must keep and that outgoing calls are checked against.</summary>
    public RoomLimits Limits { get; init; } = RoomLimits.Default;

    /// <summary>The clock of the send interval, the ping and its round trip.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The longest the goodbye may take in all (the last sends, the close, stopping what the client started);
    /// what is left then goes on in the background, with a log line.</summary>
    public TimeSpan CloseTimeout { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Where the client's diagnostic lines go.</summary>
    public Action<string>? Log { get; init; }
}
