namespace Quorvalen.Rooms.Protocol;

/// <summary>The room operations a client can ask for.</summary>
public enum ClientControlKind : byte
{
    /// <summary>Join a random room that fits.</summary>
    JoinRandom = 1,

    /// <summary>Create a room and join it.</summary>
    CreateRoom = 2,

    /// <summary>Open or close the current room to newcomers.</summary>
    SetRoomOpen = 3,

    /// <summary>Leave the current room.</summary>
    LeaveRoom = 4,

    /// <summary>Join a random room that fits, or, when none does, create one in the same step, so that two
    /// players whose searches cross always meet.</summary>
    JoinOrCreate = 5,

    /// <summary>Take back a held seat of a refereed room with its resume token, on a new connection.</summary>
    Resume = 6,

    /// <summary>Join the room of the given name, or create it (never visible to random joins) when there is none:
    /// two players who share a name meet there, and nobody else finds it.</summary>
    JoinOrCreateNamed = 7,
}
