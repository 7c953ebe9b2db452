/*
 * Runs the shared room tests against an in-memory service, with clients and raw peers attached to
 * the same RoomService.
 */
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Rooms.Core;

namespace Quorvalen.Rooms.Tests.Support;

public sealed class InMemoryTestTransport(RoomLimits limits, TimeProvider? time = null) : RoomTestTransport
{
    private readonly InMemoryRoomService rooms = new(limits, time: time);

    public override bool HasWire => false;

    public override RoomService Service => rooms.Service;

    public override void Dispose()
    {
        base.Dispose();
        rooms.Dispose();
    }

    /// <summary>
    /// Without options, a client sends with no interval and shares the service's limits; options
    /// passed in are used as they are.
    /// </summary>
    protected override RoomClient NewClient(RoomClientOptions? options) =>
        rooms.CreateClient(options ?? new RoomClientOptions { SendInterval = TimeSpan.Zero, Limits = limits });

    protected override RawPeer NewRawPeer() => new DirectPeer(rooms.Service);
}
