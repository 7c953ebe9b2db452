using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.Contract;

/// <summary>The room service contract on one server whose rooms live in Redis: the players of a room meet on that
/// server, and their calls are handed over there instead of travelling through Redis.</summary>
[Collection("Servers sharing Redis")]
public sealed class RedisOneServerRoomServiceTests : RoomServiceContract
{
    protected override RoomTestTransport Open(RoomLimits? limits = null, TimeProvider? time = null) =>
        new RedisTestTransport(limits ?? RoomLimits.Default, time, servers: 1);
}
