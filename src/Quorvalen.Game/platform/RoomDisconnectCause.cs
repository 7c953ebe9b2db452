namespace Quorvalen.Game.Platform;

/// <summary>Why a connection failed or ended; its name is what the game logs after "Cause: ".</summary>
public enum RoomDisconnectCause
{
    /// <summary>No cause: the connection is fine.</summary>
    None,

    /// <summary>This side asked to disconnect.</summary>
    DisconnectByClient,

    /// <summary>Nothing answered at the server address.</summary>
    ServerUnreachable,

    /// <summary>An open connection broke (network, or the server went away).</summary>
    ConnectionLost,

    /// <summary>The server is shutting down.</summary>
    ServerShutdown,

    /// <summary>The server refused the version string.</summary>
    InvalidVersion,

    /// <summary>The server closed the connection because this client broke one of its limits.</summary>
    LimitExceeded,

    /// <summary>The server closed the connection because this client sent nothing for too long.</summary>
    IdleTimeout,

    /// <summary>The server closed the connection because the greeting did not come in time.</summary>
    HandshakeTimeout,

    /// <summary>Messages from the server arrived with a gap in their sequence numbers.</summary>
    MessageSequenceBroken,

    /// <summary>The server sent something this client cannot read.</summary>
    ProtocolError,
}
