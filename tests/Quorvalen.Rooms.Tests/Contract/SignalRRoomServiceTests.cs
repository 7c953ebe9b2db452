/*
 * Runs the inherited room service contract over SignalR with MessagePack by supplying the
 * transport through Open, and adds a test that pits a raw peer against a connected pair.
 */
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.SignalR;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.Contract;

/// <summary>The room service contract over SignalR (MessagePack) to a real Kestrel on 127.0.0.1.</summary>
public sealed class SignalRRoomServiceTests : RoomServiceContract
{
    [Fact]
    public void An_oversized_message_disconnects_only_its_sender()
    {
        using var transport = Open();
        var (a, _, b, _) = Pair(transport);
        var offender = transport.CreateRawPeer();
        offender.Hello(Version);
        Pump.Wait(() => offender.Got(ServerMessageKind.Welcome));

        // The size is 1024 bytes above the default limit, which applies here because Open was
        // given no limits.
        offender.SubmitOversize(RoomLimits.Default.MaxMessageBytes + 1024);

        Pump.Wait(() => offender.IsClosed);
        // The pair joined before the offence, so a call arriving now shows that their connections
        // and room outlived it.
        var seen = new List<string>();
        b.RegisterView(1, new RecordingView(1, seen));
        a.SendCall(1, "StillFine", Game.Platform.RoomTargets.Others);
        Pump.Until(() => seen.Count == 1, a, b);
    }

    protected override RoomTestTransport Open(RoomLimits? limits = null, TimeProvider? time = null) =>
        new SignalRTestTransport(limits ?? RoomLimits.Default, RoomWireProtocol.MessagePack, time);
}
