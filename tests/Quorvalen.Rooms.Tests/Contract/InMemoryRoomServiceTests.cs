using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.Contract;

/// <summary>The room service contract, with every client in this process.</summary>
public sealed class InMemoryRoomServiceTests : RoomServiceContract
{
    protected override RoomTestTransport Open(RoomLimits? limits = null, TimeProvider? time = null) =>
        new InMemoryTestTransport(limits ?? RoomLimits.Default, time);
}
