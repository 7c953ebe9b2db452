using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.Contract;

/// <summary>The room service contract across two servers sharing one Redis, the players of a room on different servers.</summary>
public sealed class RedisRoomServiceTests : RoomServiceContract
{
    protected override RoomTestTransport Open(RoomLimits? limits = null, TimeProvider? time = null) =>
        new RedisTestTransport(limits ?? RoomLimits.Default, time);
}
