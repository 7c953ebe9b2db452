using Quorvalen.Engine;

namespace Quorvalen.Game.Platform;

/// <summary>Registers a room client with the engine under the whole interface and each of its roles.</summary>
public static class RoomClientServices
{
    /// <summary>Makes <paramref name="client"/> the engine's room client for every role a part of the game looks up.</summary>
    public static void SetRoomClient(this ServiceRegistry services, IRoomClient client)
    {
        services.Set(client);
        services.Set<IRoomMatchmaking>(client);
        services.Set<IRoomMembership>(client);
        services.Set<IRoomConnection>(client);
        services.Set<IRoomStatus>(client);
        services.Set<IRemoteCallChannel>(client);
        if (client is IRefereedSeat seat)
            services.Set(seat);
    }
}
