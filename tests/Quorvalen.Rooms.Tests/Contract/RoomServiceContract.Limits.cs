/*
 * Checks the limits the server puts on connections, messages, calls and room options, and what
 * happens to whoever exceeds them. For call and message limits, a raw peer joins a room of its own
 * with an ordinary partner, Break makes it commit one breach, and a separate pair shows that other
 * rooms carry on. Timeout tests replace the clock with a fake one that moves when the test
 * advances it. They wait for the server's answers before and after moving it, because the server's
 * work is not tied to the test's thread.
 */
using Microsoft.Extensions.Time.Testing;
using Quorvalen.Game.Platform;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.Contract;

public abstract partial class RoomServiceContract
{
    /// <summary>
    /// Differs from the properties of the uninvolved pair, so the raw peer's search leads to the
    /// partner's room.
    /// </summary>
    private static readonly Dictionary<string, string> OffenderRoom = new() { ["ModeGame"] = "Offender" };

    /// <summary>
    /// The last column separates two outcomes: flooding or an oversized batch ends the connection,
    /// while a bad call or a second room costs an error and leaves the player in the room.
    /// </summary>
    [Theory]
    [InlineData(LimitBreach.Flood, ErrorCodes.RateLimitExceeded, true)]
    [InlineData(LimitBreach.TooManyCallsInOneMessage, ErrorCodes.BatchTooLarge, true)]
    [InlineData(LimitBreach.TooManyArguments, ErrorCodes.InvalidCall, false)]
    [InlineData(LimitBreach.UnknownArgumentType, ErrorCodes.InvalidCall, false)]
    [InlineData(LimitBreach.OverlongText, ErrorCodes.InvalidCall, false)]
    [InlineData(LimitBreach.NonFiniteFloat, ErrorCodes.InvalidCall, false)]
    [InlineData(LimitBreach.SecondRoom, ErrorCodes.AlreadyInRoom, false)]
    public void A_broken_limit_hits_only_the_offender(LimitBreach breach, string code, bool disconnects)
    {
        using var transport = Open();
        // This pair takes no part in the breach and is used at the end to show that its room still
        // works.
        var (good1, _, good2, _) = Pair(transport);
        var seenByGood2 = new List<string>();
        good2.RegisterView(1, new RecordingView(1, seenByGood2));
        var (partner, partnerLog) = Connected(transport);
        Create(partner, OffenderRoom);
        var seenByPartner = new List<string>();
        partner.RegisterView(1, new RecordingView(1, seenByPartner));
        var offender = transport.CreateRawPeer();
        offender.Hello(Version);
        offender.Submit(new ClientBatch { Control = new ClientControl { Kind = ClientControlKind.JoinRandom, Properties = OffenderRoom, MaxPlayers = 2 } });
        Pump.Until(() => offender.Got(ServerMessageKind.JoinedRoom) && partner.Players.Count == 2, partner);

        Break(offender, breach);

        Pump.Wait(() => disconnects ? offender.IsClosed : offender.Got(ServerMessageKind.Error, code));
        if (disconnects)
        {
            // The reason is sent ahead of the cut, so the peer can tell why it was closed.
            Assert.True(offender.Got(ServerMessageKind.Closing, code));
            Pump.Until(() => partner.Players.Count == 1, partner);
            // The raw peer joined second and therefore has number 2; its partner sees an ordinary
            // departure.
            Assert.Contains("PlayerLeft:2", partnerLog.Lines);
        }
        else
        {
            // Settling gives a refused call time to turn up at the partner before the list is
            // checked for being empty.
            Pump.Settle(partner);
            Assert.Equal(2, partner.Players.Count);
            Assert.Empty(seenByPartner);
        }
        // Some calls of a flood may pass before the limit is reached, and those are named Fine. A
        // line starting with anything else would be a refused call that got through.
        Assert.All(seenByPartner, line => Assert.StartsWith("1:Fine", line, StringComparison.Ordinal));
        good1.SendCall(1, "StillFine", RoomTargets.Others, 1);
        Pump.Until(() => seenByGood2.Count == 1, good1, good2);
        Assert.Equal(2, good1.Players.Count);
    }

    /// <summary>
    /// The first three rows each go one over a bound: nine properties, a key of 33 characters, a
    /// value of 65. Sizes 0 and 17 are refused too. The last row holds eight properties, 32, 64 and
    /// size 16 together, so the bounds themselves are allowed.
    /// </summary>
    [Theory]
    [InlineData(9, 32, 64, 2, "CreateRoomFailed:InvalidControl")]
    [InlineData(1, 33, 64, 2, "CreateRoomFailed:InvalidControl")]
    [InlineData(1, 32, 65, 2, "CreateRoomFailed:InvalidControl")]
    [InlineData(1, 32, 64, 0, "CreateRoomFailed:InvalidControl")]
    [InlineData(1, 32, 64, 17, "CreateRoomFailed:InvalidControl")]
    [InlineData(8, 32, 64, 16, "JoinedRoom")]
    public void Room_options_are_bounded(int propertyCount, int keyLength, int valueLength, byte size, string outcome)
    {
        using var transport = Open();
        var (client, log) = Connected(transport);
        // The two-digit number in front keeps the keys distinct, and padding brings each to the
        // wanted length: index 3 with length 32 becomes "03" and thirty times k.
        var properties = Enumerable.Range(0, propertyCount).ToDictionary(
            i => i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture).PadRight(keyLength, 'k'),
            _ => new string('v', valueLength));

        client.CreateRoom(null, RoomWith(properties, size));
        // The first line is Connected, so a second one means that the creation has been answered.
        Pump.Until(() => log.Lines.Count > 1, client);

        Assert.Equal(outcome, log.Lines[^1]);
    }

    /// <summary>
    /// The rows sit half a second either side of two deadlines: 10 seconds for a connection that
    /// has not greeted and 30 for one that greeted and then went silent.
    /// </summary>
    [Theory]
    [InlineData(9.5, false, false)]
    [InlineData(10.5, true, false)]
    [InlineData(29.5, true, false)]
    [InlineData(30.5, true, true)]
    public void Silent_connections_are_closed_by_the_handshake_and_idle_timeouts(double seconds, bool ungreetedClosed, bool silentClosed)
    {
        var clock = new FakeTimeProvider();
        using var transport = Open(RoomLimits.Default, clock);
        var neverGreets = transport.CreateRawPeer();
        var greetsThenSleeps = transport.CreateRawPeer();
        var keepsTalking = transport.CreateRawPeer();
        greetsThenSleeps.Hello(Version);
        keepsTalking.Hello(Version);
        // Both greetings must be handled before the clock moves, or a late one would be judged
        // against the wrong time.
        Pump.Wait(() => greetsThenSleeps.Got(ServerMessageKind.Welcome) && keepsTalking.Got(ServerMessageKind.Welcome));

        for (var t = 0.5; t <= seconds; t += 0.5)
        {
            clock.Advance(TimeSpan.FromSeconds(0.5));
            // Steps of 0.5 are exact in a double, so the remainder is exactly 0 at 20. The ping
            // there leaves this peer 10.5 seconds silent at 30.5, well within its limit.
            if (t % 20 == 0)
            {
                // Answered before the clock moves on, so the server has seen it in time.
                keepsTalking.Submit(new ClientBatch { PingStamp = 1 });
                Pump.Wait(() => keepsTalking.Got(ServerMessageKind.Pong));
            }
        }
        // A ping answered after the clock moved shows the server has done everything due by then.
        keepsTalking.Submit(new ClientBatch { PingStamp = 5 });
        // Stamp 5 tells this Pong from the one answering the ping inside the loop, which carries
        // stamp 1.
        Pump.Wait(() => keepsTalking.Received.Any(m => m.Kind == ServerMessageKind.Pong && m.Stamp == 5));
        Pump.Wait(() => neverGreets.Got(ServerMessageKind.Closing) == ungreetedClosed && greetsThenSleeps.Got(ServerMessageKind.Closing) == silentClosed);

        Assert.Equal(ungreetedClosed, neverGreets.Got(ServerMessageKind.Closing, ErrorCodes.HandshakeTimeout));
        Assert.Equal(silentClosed, greetsThenSleeps.Got(ServerMessageKind.Closing, ErrorCodes.IdleTimeout));
        Assert.False(keepsTalking.Got(ServerMessageKind.Closing));
    }

    [Fact]
    public void A_closed_connection_that_does_not_hang_up_is_cut_after_the_grace_time()
    {
        var clock = new FakeTimeProvider();
        using var transport = Open(RoomLimits.Default, clock);
        var peer = transport.CreateRawPeer();
        // An empty message without a greeting before it is enough to be refused with NotGreeted.
        peer.Submit(new ClientBatch());
        Pump.Wait(() => peer.Got(ServerMessageKind.Closing, ErrorCodes.NotGreeted));
        // The grace time is checked on transports with a wire; for the others the test ends with
        // the notice.
        if (!transport.HasWire)
            return;

        // The notice alone does not cut the connection: the peer has CloseGrace to hang up by
        // itself, and the server does so once that time has passed.
        Assert.False(peer.IsClosed);
        clock.Advance(RoomLimits.Default.CloseGrace);
        Pump.Wait(() => peer.IsClosed);
    }

    /// <summary>
    /// Commits one breach, with everything else in the message acceptable, so that the error code
    /// can be traced to it. Calls that may get through are named Fine and those that must not are
    /// named Bad, which the caller relies on when it checks the partner's lines.
    /// </summary>
    private static void Break(RawPeer offender, LimitBreach breach)
    {
        switch (breach)
        {
            case LimitBreach.Flood:
                // One call per message, so the rate is what breaks the limit; the loop stops early
                // once the server has closed the connection.
                for (var i = 0; i < 400 && !offender.IsClosed; i++)
                    offender.Submit(new ClientBatch { Calls = [Call("Fine", new WireArg { Type = 0, I = i })] });
                break;
            case LimitBreach.TooManyCallsInOneMessage:
                // Each of the 257 calls is acceptable alone, which leaves their number as the
                // breach.
                offender.Submit(new ClientBatch { Calls = Enumerable.Range(0, 257).Select(_ => Call("Fine")).ToArray() });
                break;
            case LimitBreach.TooManyArguments:
                offender.Submit(new ClientBatch { Calls = [Call("Bad", Enumerable.Range(0, 9).Select(i => new WireArg { Type = 0, I = i }).ToArray())] });
                break;
            case LimitBreach.UnknownArgumentType:
                offender.Submit(new ClientBatch { Calls = [Call("Bad", new WireArg { Type = 3, I = 1 })] });
                break;
            case LimitBreach.OverlongText:
                offender.Submit(new ClientBatch { Calls = [Call("Bad", new WireArg { Type = 2, S = new string('t', 65) })] });
                break;
            case LimitBreach.NonFiniteFloat:
                // JSON cannot carry NaN, so infinity stands for every non-finite value on both protocols.
                offender.Submit(new ClientBatch { Calls = [Call("Bad", new WireArg { Type = 1, F = float.MaxValue * 2 })] });
                break;
            case LimitBreach.SecondRoom:
                // The peer already sits in the partner's room, so an otherwise plain creation
                // request is refused.
                offender.Submit(new ClientBatch { Control = new ClientControl { Kind = ClientControlKind.CreateRoom, MaxPlayers = 2, IsOpen = true, IsVisible = true } });
                break;
        }
    }

    private static WireCall Call(string name, params WireArg[] args) => new() { ViewId = 1, Name = name, Targets = 0, Args = args };
}
