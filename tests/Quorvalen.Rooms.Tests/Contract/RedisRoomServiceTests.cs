using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.Contract;

/// <summary>The room service contract across two servers sharing one Redis, the players of a room on different servers.</summary>
// One at a time: each runs several servers, and side by side they would starve the timing-sensitive tests.
[Collection("Servers sharing Redis")]
public sealed class RedisRoomServiceTests : RoomServiceContract
{
    protected override RoomTestTransport Open(RoomLimits? limits = null, TimeProvider? time = null) =>
        new RedisTestTransport(limits ?? RoomLimits.Default, time);
}
