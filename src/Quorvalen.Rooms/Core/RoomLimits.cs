namespace Quorvalen.Rooms.Core;

/// <summary>What the server allows one connection; the same numbers check what a client receives.</summary>
public sealed record RoomLimits
{
    /// <summary>The limits a public server runs with.</summary>
    public static readonly RoomLimits Default = new();

    public int MaxVersionLength { get; init; } = 32;
    public int MaxProperties { get; init; } = 8;
    public int MaxPropertyKeyLength { get; init; } = 32;
    public int MaxPropertyValueLength { get; init; } = 64;
    public int MaxRoomNameLength { get; init; } = 64;
    public int MaxRoomSize { get; init; } = 16;
    public int MaxCallNameLength { get; init; } = 64;
    public int MaxArgs { get; init; } = 8;
    public int MaxTextLength { get; init; } = 64;
    public int MaxCallsPerBatch { get; init; } = 256;
    public int MaxBufferedCallsPerRoom { get; init; } = 1000;

    /// <summary>Most bytes of buffered calls one room keeps (as <see cref="MessageSize"/> counts them); the game
    /// buffers two small calls per player.</summary>
    public int MaxBufferedBytesPerRoom { get; init; } = 32 * 1024;

    /// <summary>Largest wire message a client may send, in bytes.</summary>
    public int MaxMessageBytes { get; init; } = 64 * 1024;

    /// <summary>Wire messages per second a connection may send on average; 0 for no limit.</summary>
    public double MessagesPerSecond { get; init; } = 60;

    /// <summary>Wire messages a connection may send at once above the average.</summary>
    public int MessageBurst { get; init; } = 120;

    /// <summary>Bytes per second a connection may send on the wire on average (a transport that reads bytes counts
    /// them as they arrive); 0 for no limit. The game sends a few kilobytes a second.</summary>
    public double InboundBytesPerSecond { get; init; } = 64 * 1024;

    /// <summary>Bytes a connection may send at once above the average: four messages of the largest size.</summary>
    public int InboundByteBurst { get; init; } = 256 * 1024;

    /// <summary>Remote calls per second a connection may send on average; 0 for no limit.</summary>
    public double CallsPerSecond { get; init; } = 1500;

    /// <summary>Remote calls a connection may send at once above the average.</summary>
    public int CallBurst { get; init; } = 3000;

    /// <summary>How long a new connection has to send its greeting; zero for no limit.</summary>
    public TimeSpan HandshakeTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a connection may stay silent; zero for no limit.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Most messages waiting to go out to one client before it counts as stuck.</summary>
    public int MaxOutboundQueue { get; init; } = 10_000;

    /// <summary>Most bytes (as <see cref="MessageSize"/> counts them) waiting to go out to one client before it
    /// counts as stuck.</summary>
    public int MaxOutboundBytes { get; init; } = 256 * 1024;

    /// <summary>Shortest time between two log lines about one connection's refused calls or operations; the
    /// refusals in between are counted and reported in the next line.</summary>
    public TimeSpan RefusalLogInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How long a closed connection has after its closing notice to hang up by itself before the
    /// server cuts it.</summary>
    public TimeSpan CloseGrace { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The limits of a server inside one process, where every client is our own code: no rates or timeouts.</summary>
    public static RoomLimits InProcess => Default with
    {
        MessagesPerSecond = 0,
        CallsPerSecond = 0,
        InboundBytesPerSecond = 0,
        HandshakeTimeout = TimeSpan.Zero,
        IdleTimeout = TimeSpan.Zero,
    };
}
