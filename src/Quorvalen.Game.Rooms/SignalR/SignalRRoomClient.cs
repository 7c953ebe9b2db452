using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rooms.SignalR;

namespace Quorvalen.Game.Rooms.SignalR;

/// <summary>Makes room clients that talk to a room server over SignalR.</summary>
public static class SignalRRoomClient
{
    /// <summary>A client of the server at <paramref name="serverUrl"/> (for example http://127.0.0.1:47810).
    /// Nothing is opened until the game calls Connect.</summary>
    public static RoomClient Create(string serverUrl, RoomWireProtocol protocol = RoomWireProtocol.MessagePack,
        RoomClientOptions? options = null, IAsyncDisposable? owned = null) =>
        new(new SignalRUplink(serverUrl, protocol), options ?? new RoomClientOptions(), sendsOnDispatch: false, owned);
}
