namespace Quorvalen.Game.Platform;

/// <summary>Who a remote call reaches, and whether the room keeps it for players who join later.</summary>
public enum RoomTargets : byte
{
    /// <summary>Every other player in the room; the sender's own handler does not run.</summary>
    Others = 0,

    /// <summary>Every other player, and the sender's own handler at once, inside the send.</summary>
    All = 1,

    /// <summary>Like <see cref="Others"/>, and kept by the room for players who join later.</summary>
    OthersBuffered = 2,

    /// <summary>Like <see cref="All"/>, and kept by the room for players who join later.</summary>
    AllBuffered = 3,
}
