namespace Quorvalen.Rooms.SignalR;

/// <summary>How SignalR encodes the room messages.</summary>
public enum RoomWireProtocol
{
    /// <summary>Binary MessagePack: smaller and cheaper; the default.</summary>
    MessagePack,

    /// <summary>JSON text: easy to read and to speak from any language.</summary>
    Json,
}
