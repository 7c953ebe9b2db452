/*
 * Drives the room service with hand-built wire batches and checks what it does with calls that it
 * refuses, calls that it keeps for later joiners, and lobbies that nobody uses any more. Most
 * tests start from PartnerAndRawPeer, which puts a recording client and a raw connection into one
 * room; the raw side then submits batches that Good, Kept and Bad build. Two signals tell a test
 * that the service has caught up: the Pong that answers a PingStamp, and the marker call Good(99)
 * showing up in the partner's list. Checks that something did not happen rest on those signals, so
 * the marker or ping has to come last.
 */
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.Contract;

public abstract partial class RoomServiceContract
{
    /// <summary>
    /// Partner and raw peer both ask with these properties, which is how the raw peer's random
    /// search lands in the partner's room.
    /// </summary>
    private static readonly Dictionary<string, string> BatchRoom = new() { ["ModeGame"] = "Batches" };

    /// <summary>
    /// Each row holds a label, the calls of one batch, what the partner must see of them, and the
    /// code of the single error. When a batch breaks several rules the first refusal gives the
    /// code: the last row meets the full buffer before the infinite float, so it expects
    /// BufferFull.
    /// </summary>
    public static TheoryData<string, WireCall[], string[], string> MixedBatches => new()
    {
        { "NaN then good", [Bad(new WireArg { Type = 1, F = float.NaN }), Good(1)], ["Good(1)"], ErrorCodes.InvalidCall },
        { "good, empty name, good", [Good(1), new WireCall { ViewId = 1, Name = "", Args = [] }, Good(2)], ["Good(1)", "Good(2)"], ErrorCodes.InvalidCall },
        {
            "every kind of bad call, then good",
            [
                Bad([.. Enumerable.Range(0, 9).Select(i => new WireArg { Type = 0, I = i })]),
                Bad(new WireArg { Type = 2, S = new string('t', 65) }),
                Bad(new WireArg { Type = 2 }),
                Bad(new WireArg { Type = 4 }),
                new WireCall { ViewId = 1, Name = "Bad", Targets = 7, Args = [] },
                new WireCall { ViewId = 1, Name = new string('n', 65), Args = [] },
                Good(1),
            ],
            ["Good(1)"],
            ErrorCodes.InvalidCall
        },
        { "full buffer, then unbuffered", [Kept(1), Kept(2), Good(3)], ["Kept(1)", "Good(3)"], ErrorCodes.BufferFull },
        { "full buffer first, then a bad call", [Kept(1), Kept(2), Bad(new WireArg { Type = 1, F = float.PositiveInfinity }), Good(3)], ["Kept(1)", "Good(3)"], ErrorCodes.BufferFull },
    };

    [Theory]
    [MemberData(nameof(MixedBatches))]
    public void A_refused_call_drops_alone_and_its_message_gets_one_error(string what, WireCall[] calls, string[] delivered, string code)
    {
        // With room for one buffered call, Kept(1) fills the buffer and Kept(2) is refused, while
        // Good(3) still passes because it is not buffered.
        using var transport = Open(RoomLimits.Default with { MaxBufferedCallsPerRoom = 1 });
        var (partner, offender, seen) = PartnerAndRawPeer(transport);

        offender.Submit(new ClientBatch { Calls = calls, PingStamp = 7 });
        // The marker travels in a batch of its own after the tested one, so once the partner has
        // it, a call still missing from the list was dropped and not merely late.
        offender.Submit(new ClientBatch { Calls = [Good(99)] });
        Pump.Until(() => seen.Contains("1:Good(99)"), partner);

        // Comparing the whole sequence catches an extra or reordered call as well as a lost one.
        // The leading "1:" is the view's number.
        Assert.True(seen.SequenceEqual([.. delivered.Select(d => "1:" + d), "1:Good(99)"]), what + ": " + string.Join(", ", seen));
        Pump.Wait(() => offender.Got(ServerMessageKind.Pong));
        var answers = offender.Received.Where(m => m.Kind is ServerMessageKind.Error or ServerMessageKind.Pong).ToList();
        // Exactly one error may come, even for the row with six bad calls, and it must come before
        // the Pong.
        Assert.Equal([ServerMessageKind.Error, ServerMessageKind.Pong], answers.Select(m => m.Kind));
        Assert.Equal(code, answers[0].Code);
        Assert.False(offender.IsClosed);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    public void A_rooms_buffered_bytes_are_capped(int sent, int kept)
    {
        var call = Kept(0, new string('b', 64));
        // The cap is three times the measured size of one such call, so three fit exactly and a
        // fourth goes over. This needs the size to be the same whatever the integer, since the
        // calls sent carry 0 to 3.
        using var transport = Open(RoomLimits.Default with { MaxBufferedBytesPerRoom = 3 * MessageSize.Of(call) });
        var (partner, offender, _) = PartnerAndRawPeer(transport);

        offender.Submit(new ClientBatch { Calls = [.. Enumerable.Range(0, sent).Select(i => Kept(i, new string('b', 64)))], PingStamp = 1 });
        Pump.Wait(() => offender.Got(ServerMessageKind.Pong));
        // The error is sent ahead of the Pong, so its absence can be trusted once the Pong is
        // here.
        Assert.Equal(sent > kept, offender.Got(ServerMessageKind.Error, ErrorCodes.BufferFull));

        // A player who comes later gets exactly what the room kept.
        partner.LeaveRoom();
        Pump.Until(() => !partner.InRoom, partner);
        // A fresh list keeps the calls seen live during the first stay out of the count. The view
        // is registered before the join so that the replayed calls find it.
        var seen = new List<string>();
        partner.RegisterView(1, new RecordingView(1, seen));
        // The raw peer has stayed behind, so the room and its buffer are still there to be joined.
        partner.JoinRandomRoom(BatchRoom, 3, Game.Platform.MatchingMode.Serial);
        Pump.Until(() => partner.InRoom, partner);
        offender.Submit(new ClientBatch { Calls = [Good(99)] });
        Pump.Until(() => seen.Contains("1:Good(99)"), partner);
        Assert.Equal(kept, seen.Count(line => line.StartsWith("1:Kept(", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Three calls of 104 bytes make 312, so a cap of 312 takes them all: reaching the cap is
    /// allowed. At 311 two calls use 208 and the third is refused.
    /// </summary>
    [Theory]
    // A call named "Go" with the text "hi" counts 24 + (24 + 4) + 24 + (24 + 4) = 104 bytes: its name is a text.
    [InlineData(311, 2)]
    [InlineData(312, 3)]
    public void A_calls_name_counts_as_a_text_in_the_buffered_bytes(int cap, int kept)
    {
        using var transport = Open(RoomLimits.Default with { MaxBufferedBytesPerRoom = cap });
        var (_, offender, _) = PartnerAndRawPeer(transport);
        var go = new WireCall { ViewId = 1, Name = "Go", Targets = 2, Args = [new WireArg { Type = 2, S = "hi" }] };

        offender.Submit(new ClientBatch { Calls = [go, go, go], PingStamp = 1 });
        Pump.Wait(() => offender.Got(ServerMessageKind.Pong));

        Assert.Equal(kept < 3, offender.Got(ServerMessageKind.Error, ErrorCodes.BufferFull));
    }

    [Fact]
    public void Joins_with_made_up_versions_and_emptied_rooms_leave_no_lobby_behind()
    {
        using var transport = Open();
        // ToList makes the thirty connections once; a lazy query would open new ones each time the
        // wait below went through it.
        var peers = Enumerable.Range(0, 30).Select(i =>
        {
            var peer = transport.CreateRawPeer();
            peer.Hello("made-up-" + i);
            peer.Submit(new ClientBatch { Control = new ClientControl { Kind = ClientControlKind.JoinRandom, Properties = GameMode, MaxPlayers = 2 } });
            return peer;
        }).ToList();
        Pump.Wait(() => peers.All(p => p.Got(ServerMessageKind.RandomJoinFailed)));
        // Thirty searches under thirty versions have failed by now, and none of them may have left
        // a lobby.
        Assert.Equal(0, transport.LobbyCount);

        var (client, _) = Connected(transport, "short-lived");
        Create(client, GameMode);
        Assert.Equal(1, transport.LobbyCount);
        client.LeaveRoom();
        // The leaver hears of its leave inside the lobby's lock; the lobby goes as that lock is let go.
        Pump.Until(() => !client.InRoom && transport.LobbyCount == 0, client);
    }

    /// <summary>A client in a room of three with a raw connection that the test drives; the client records calls on view 1.</summary>
    private static (RoomClient Partner, RawPeer Offender, List<string> Seen) PartnerAndRawPeer(RoomTestTransport transport)
    {
        var (partner, _) = Connected(transport);
        partner.CreateRoom(null, RoomWith(BatchRoom, size: 3));
        Pump.Until(() => partner.InRoom, partner);
        var seen = new List<string>();
        partner.RegisterView(1, new RecordingView(1, seen));
        var offender = transport.CreateRawPeer();
        offender.Hello(Version);
        offender.Submit(new ClientBatch { Control = new ClientControl { Kind = ClientControlKind.JoinRandom, Properties = BatchRoom, MaxPlayers = 3 } });
        // Waiting for both sides matters: the raw peer must be seated before it sends, and the
        // partner must know of it.
        Pump.Until(() => offender.Got(ServerMessageKind.JoinedRoom) && partner.Players.Count == 2, partner);
        return (partner, offender, seen);
    }

    private static WireCall Good(int value) => new() { ViewId = 1, Name = "Good", Targets = 0, Args = [new WireArg { Type = 0, I = value }] };

    /// <summary>
    /// Targets 2 makes the service keep the call, so it counts against both buffer caps. The
    /// optional text gives it bulk; without one the argument is left out, and the call reads as
    /// "Kept(1)".
    /// </summary>
    private static WireCall Kept(int value, string? text = null) => new()
    {
        ViewId = 1,
        Name = "Kept",
        Targets = 2,
        Args = text == null ? [new WireArg { Type = 0, I = value }] : [new WireArg { Type = 0, I = value }, new WireArg { Type = 2, S = text }],
    };

    /// <summary>
    /// Name, view and targets match the pattern of a good call, so the arguments passed in are the
    /// sole ground for refusal.
    /// </summary>
    private static WireCall Bad(params WireArg[] args) => new() { ViewId = 1, Name = "Bad", Targets = 0, Args = args };
}
