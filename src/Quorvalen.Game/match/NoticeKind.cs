namespace Quorvalen.Game.Match;

/// <summary>What the match tells the player when it cannot go on, each with the way back to the menu.</summary>
public enum NoticeKind
{
    /// <summary>The other player left before both layouts were in; nothing was at stake.</summary>
    OpponentLeftBeforeStart,

    /// <summary>The connection to the room service ended, with its cause.</summary>
    ConnectionLost,

    /// <summary>The room server shut down; the match does not count for either player.</summary>
    ServerShutDown,

    /// <summary>The room service answered but did not let this game in, with its cause; not tried again.</summary>
    CannotConnect,

    /// <summary>This device is no longer in its room, though the connection stays.</summary>
    LeftRoom,

    /// <summary>The service ended the match counted for neither player; ratings and records stay as they were.</summary>
    NotCounted,

    /// <summary>This device was away from its refereed match past the grace: the service counts a leave.</summary>
    AwayTooLong,

    /// <summary>The private room of a friend code or a rematch cannot be joined: it is full, or closed once its match began.</summary>
    PrivateRoomTaken,
}
