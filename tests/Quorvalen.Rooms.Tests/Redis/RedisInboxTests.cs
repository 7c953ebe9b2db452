/*
 * Feeds hand-built byte envelopes straight into a RedisInbox and checks what reaches the players'
 * sinks and which connections it asks to close, with no Redis running. Inbox() sets up the shared
 * scene: c1 sits in room "r" as actor 1, c2 is in no room, and the closing callback only records
 * its arguments. Envelope, Message and Field build the length-prefixed bytes, where kind 'M' wraps
 * several messages under one sequence number. Tests that relay calls must first put a RoomRoutes
 * into the seated session's StoreHandle, because the sender of a call is looked up there.
 */
using System.Collections.Concurrent;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.Redis;

namespace Quorvalen.Rooms.Tests.Redis;

/// <summary>What a server does with the numbered messages its channel brings, above all when some are missing.</summary>
public sealed class RedisInboxTests
{
    /// <summary>
    /// The first number from a source starts its count, so 5, 6 is whole. After that each must be
    /// exactly one higher: 1, 3 skips, 4, 2 goes back and 1, 1 repeats, and all three count as
    /// broken.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 1, 2, 3 }, false)]
    [InlineData(new long[] { 5, 6 }, false)]
    [InlineData(new long[] { 1, 3 }, true)]
    [InlineData(new long[] { 4, 2 }, true)]
    [InlineData(new long[] { 1, 1 }, true)]
    public void A_gap_in_the_numbers_closes_the_players_in_rooms_with_a_cause(long[] numbers, bool closes)
    {
        var (inbox, seated, lobby, closed) = Inbox();

        foreach (var number in numbers)
            inbox.Receive(Envelope(number, seated.Id, 'E', "2"));

        // A message whose number breaks the sequence is still delivered, so the count equals the
        // numbers sent in every case.
        Assert.Equal(numbers.Length, ((Sink)seated.Sink).Messages.Count(m => m.Kind == ServerMessageKind.PlayerEntered));
        // One entry at most, and only for c1: a player outside a room has no room state that a
        // lost message could have spoiled.
        Assert.Equal(closes ? [(seated.Id, ErrorCodes.MessageSequenceBroken)] : [], closed);
        Assert.Empty(((Sink)lobby.Sink).Messages);
    }

    /// <summary>
    /// Sources "s" and "pB" interleave as 1, 7, 2, 8. With a single count for both, the step from 1
    /// to 7 would already be a gap and close c1.
    /// </summary>
    [Fact]
    public void Each_server_numbers_its_own_messages_and_the_scripts_theirs()
    {
        var (inbox, seated, _, closed) = Inbox();

        inbox.Receive(Envelope(1, seated.Id, 'E', "2"));
        inbox.Receive(Envelope("pB", 7, seated.Id, 'X'));
        inbox.Receive(Envelope(2, seated.Id, 'E', "3"));
        inbox.Receive(Envelope("pB", 8, seated.Id, 'X'));

        Assert.Empty(closed);
    }

    /// <summary>
    /// Each failing row changes one thing from the first: the room name, the receiving actor (c1 is
    /// actor 1, not 5), or the sender, where actor 3 has no entry in the view.
    /// </summary>
    [Theory]
    [InlineData("r", 1, 2, true)]
    [InlineData("other room", 1, 2, false)]
    [InlineData("r", 5, 2, false)]
    [InlineData("r", 1, 3, false)]
    public void A_call_sent_from_what_a_server_knew_reaches_only_the_seat_it_was_meant_for(string room, int receiver, int sender, bool delivered)
    {
        var (inbox, seated, _, _) = Inbox();
        var view = new RoomRoutes("r", 1);
        view.Set(1, "P c1");
        view.Set(2, "Q c9");
        seated.StoreHandle = view;
        var call = MessagePack.MessagePackSerializer.Serialize(new WireCall { ViewId = 1, Name = "Hit", Args = [] });
        // Latin-1 turns each MessagePack byte into one character and back, so the length prefix
        // counts bytes and the binary call survives being joined with text. UTF-8 would turn every
        // byte above 0x7F into two.
        var calls = Field(sender.ToString(System.Globalization.CultureInfo.InvariantCulture)) + Field(Encoding.Latin1.GetString(call));

        inbox.Receive(Envelope("pQ", 1, seated.Id, 'D', Encoding.Latin1.GetBytes(room), Encoding.Latin1.GetBytes(receiver.ToString(System.Globalization.CultureInfo.InvariantCulture)), Encoding.Latin1.GetBytes(calls)));

        var got = ((Sink)seated.Sink).Messages.Where(m => m.Kind == ServerMessageKind.Call).ToList();
        Assert.Equal(delivered ? 1 : 0, got.Count);
        if (delivered)
            Assert.Equal((sender, "Hit"), (got[0].Actor, got[0].Call!.Name));
    }

    [Fact]
    public void Calls_relayed_from_another_server_arrive_whole_and_in_order_with_every_kind_of_argument()
    {
        var (inbox, seated, _, _) = Inbox();
        var view = new RoomRoutes("r", 1);
        view.Set(1, "P c1");
        view.Set(2, "Q c9");
        seated.StoreHandle = view;
        // Every fifth call has no arguments; the others carry an int, a float and a string. Call 3
        // holds -3000, 3.25 and a null string, call 4 holds -4000, 4.25 and "tëxt 4", so null and
        // non-ASCII text are both covered.
        var sent = Enumerable.Range(0, 40).Select(i => new WireCall
        {
            ViewId = i,
            // More names than the server keeps read, so that some are read anew.
            Name = "Handler" + (i % 35),
            Targets = (byte)(i % 2),
            Args = i % 5 == 0 ? [] :
            [
                new WireArg { Type = 0, I = -i * 1000 },
                new WireArg { Type = 1, F = i + 0.25f },
                new WireArg { Type = 2, S = i % 3 == 0 ? null : "tëxt " + i },
            ],
        }).ToList();

        // Forty calls in chunks of seven make six batches, the last of five. The first ViewId of
        // each chunk is 0, 7, 14 and so on, which divided by 7 plus 1 gives the unbroken sequence
        // numbers 1 to 6.
        foreach (var chunk in sent.Chunk(7))
        {
            var calls = string.Concat(chunk.Select(c => Field("2") + Field(Encoding.Latin1.GetString(MessagePack.MessagePackSerializer.Serialize(c)))));
            // The call message is put together by hand because Message encodes as UTF-8, which
            // would change the call's bytes and make their length prefixes wrong. The 'E' message
            // before it shows that calls are also read when they are not first in a batch.
            inbox.Receive(Envelope("pQ", chunk[0].ViewId / 7 + 1, "", 'M',
                Message(seated.Id, 'E', "2"),
                Encoding.Latin1.GetBytes(Field(seated.Id) + Field("D") + Field("r") + Field("1") + Field(calls))));
        }

        var got = ((Sink)seated.Sink).Messages.Where(m => m.Kind == ServerMessageKind.Call).ToList();
        Assert.Equal(sent.Select(Text), got.Select(m => Text(m.Call!)));
        Assert.All(got, m => Assert.Equal(2, m.Actor));
        // A WireCall instance used again for a later call would show up here as a duplicate.
        Assert.Equal(got.Count, got.Select(m => m.Call).Distinct().Count());
    }

    [Theory]
    [InlineData(new byte[] { 0x81, 0, 1 })]
    [InlineData(new byte[] { 0x94, 1, 0xa1, 0x48, 0, 0x91, 0x81, 0, 0 })]
    [InlineData(new byte[] { 0x94, 1, 0xa1, 0x48, 0, 0xdd, 0x7f, 0xff, 0xff, 0xff })]
    [InlineData(new byte[] { 0x94, 1, 0xc0, 0, 0x90 })]
    [InlineData(new byte[] { 0x94, 1, 0xa1 })]
    public void A_relayed_call_that_is_not_one_is_dropped_and_the_calls_after_it_too(byte[] call)
    {
        var (inbox, seated, _, _) = Inbox();
        var view = new RoomRoutes("r", 1);
        view.Set(2, "Q c9");
        seated.StoreHandle = view;
        var good = Encoding.Latin1.GetString(MessagePack.MessagePackSerializer.Serialize(new WireCall { ViewId = 1, Name = "Hit", Args = [] }));
        // The broken call stands between two good ones. The first good call has been delivered by
        // the time the broken one is met, and reading stops there, so exactly one arrives.
        var calls = Field("2") + Field(good) + Field("2") + Field(Encoding.Latin1.GetString(call)) + Field("2") + Field(good);

        inbox.Receive(Envelope("pQ", 1, seated.Id, 'D', Encoding.Latin1.GetBytes("r"), Encoding.Latin1.GetBytes("1"), Encoding.Latin1.GetBytes(calls)));

        Assert.Single(((Sink)seated.Sink).Messages, m => m.Kind == ServerMessageKind.Call);
    }

    /// <summary>
    /// Spells out every argument field, so that two calls compare by content and not by the
    /// identity of their argument arrays.
    /// </summary>
    private static string Text(WireCall call) =>
        $"{call.ViewId} {call.Name} {call.Targets} [{string.Join(", ", call.Args.Select(a => $"{a.Type}/{a.I}/{a.F}/{a.S ?? "null"}"))}]";

    [Fact]
    public void After_Redis_came_back_the_next_number_starts_the_count_again()
    {
        var (inbox, seated, _, closed) = Inbox();
        inbox.Receive(Envelope(41, seated.Id, 'E', "2"));

        // Without the restart, 1 after 41 would be a step back and would close c1.
        inbox.Restart();
        inbox.Receive(Envelope(1, seated.Id, 'L', "2"));

        Assert.Empty(closed);
    }

    /// <summary>
    /// The rows are empty input, a length larger than what follows, an envelope that ends after its
    /// number, and lengths that are not digits.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("3:1")]
    [InlineData("1:s1:1")]
    [InlineData("1:s1:1x:c1")]
    [InlineData("x:1")]
    [InlineData("99:short")]
    public void Unreadable_messages_are_dropped_without_harm(string bytes)
    {
        var (inbox, seated, _, closed) = Inbox();

        inbox.Receive(Encoding.UTF8.GetBytes(bytes));
        // This envelope is well formed and only its actor field cannot be parsed. It also carries
        // number 1 from "s", as the cut-off row "1:s1:1" does: had that one been counted, this
        // would be a repeat and close c1.
        inbox.Receive(Envelope(1, seated.Id, 'E', "not a number"));

        Assert.Empty(((Sink)seated.Sink).Messages);
        Assert.Empty(closed);
    }

    /// <summary>
    /// A fence is lifted only by a 'P' message with the number that Raise returned for it. The
    /// batch's own connection field is empty because each message inside names its connection.
    /// </summary>
    [Fact]
    public void A_batch_hands_its_messages_over_in_order_under_one_number_and_a_fence_marker_in_it_lifts_that_fence()
    {
        var fences = new SenderFences();
        var earlier = fences.Raise("c2");
        var (inbox, seated, _, closed) = Inbox(fences);

        inbox.Receive(Envelope("pB", 1, "", 'M', Message(seated.Id, 'E', "2"), Message("c2", 'P', earlier.ToString(System.Globalization.CultureInfo.InvariantCulture)), Message(seated.Id, 'L', "2")));
        Assert.True(fences.IsClear("c2"));
        var later = fences.Raise("c2");
        // A late marker for the first fence must not lift the second one, or the sender would be
        // taken as clear too early.
        inbox.Receive(Envelope("pB", 2, "c2", 'P', Encoding.UTF8.GetBytes(earlier.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.False(fences.IsClear("c2"));
        inbox.Receive(Envelope("pB", 3, "", 'M', Message(seated.Id, 'E', "3"), Message("c2", 'P', later.ToString(System.Globalization.CultureInfo.InvariantCulture))));

        Assert.True(fences.IsClear("c2"));
        Assert.Equal([ServerMessageKind.PlayerEntered, ServerMessageKind.PlayerLeft, ServerMessageKind.PlayerEntered], ((Sink)seated.Sink).Messages.Select(m => m.Kind));
        Assert.Equal([2, 2, 3], ((Sink)seated.Sink).Messages.Select(m => m.Actor));
        Assert.Empty(closed);
    }

    /// <summary>
    /// Messages divided by publishes: 3, 0, 2, 0 is 3 + 1 + 2 + 1 = 7 messages in 4 publishes,
    /// hence 1.75.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, "received 1 of 3 (3.00 each)")]
    [InlineData(new[] { 0, 2 }, "received 2 of 3 (1.50 each)")]
    [InlineData(new[] { 3, 0, 2, 0 }, "received 4 of 7 (1.75 each)")]
    public void The_channel_counts_each_publish_once_and_every_message_a_batch_holds(int[] publishes, string counted)
    {
        // 0 stands for a message published alone; any other number for a batch of that many.
        var traffic = new ChannelTraffic();
        var (inbox, seated, _, _) = Inbox(traffic: traffic);
        var number = 0L;

        foreach (var size in publishes)
        {
            inbox.Receive(size == 0
                ? Envelope(++number, seated.Id, 'E', "2")
                : Envelope("s", ++number, "", 'M', [.. Enumerable.Range(0, size).Select(_ => Message(seated.Id, 'E', "2"))]));
        }

        Assert.EndsWith(counted, traffic.ToString(), StringComparison.Ordinal);
        // The inbox only receives, so the sending half of the same counter stays at zero.
        Assert.StartsWith("sent 0 publishes of 0 messages", traffic.ToString(), StringComparison.Ordinal);
        Assert.Equal(publishes.Sum(size => Math.Max(size, 1)), ((Sink)seated.Sink).Messages.Count);
    }

    /// <summary>One message of a batch: connection, kind and fields, each in the field form.</summary>
    private static byte[] Message(string connection, char kind, params string[] fields) =>
        Encoding.UTF8.GetBytes(Field(connection) + Field(kind.ToString()) + string.Concat(fields.Select(Field)));

    private static (RedisInbox Inbox, PlayerSession Seated, PlayerSession Lobby, List<(string, string)> Closed) Inbox(SenderFences? fences = null, ChannelTraffic? traffic = null)
    {
        var players = new ConcurrentDictionary<string, PlayerSession>(StringComparer.Ordinal);
        var seated = new PlayerSession("c1", "1.2", new Sink()) { RoomName = "r", Actor = 1 };
        var lobby = new PlayerSession("c2", "1.2", new Sink());
        players[seated.Id] = seated;
        players[lobby.Id] = lobby;
        var closed = new List<(string, string)>();
        // The callback records and does nothing else. The session stays in the players'
        // dictionary, which is why messages after a broken number still reach its sink.
        var inbox = new RedisInbox(players, NullLogger.Instance, (id, code, _) => closed.Add((id, code)), fences, traffic);
        return (inbox, seated, lobby, closed);
    }

    private static byte[] Envelope(long seq, string connection, char kind, params string[] fields) =>
        Envelope("s", seq, connection, kind, [.. fields.Select(Encoding.UTF8.GetBytes)]);

    /// <summary>
    /// Source, number, connection and kind come first, then the fields, each as length, colon and
    /// content. Number 1 from "s" to c1 of kind 'E' with field "2" gives "1:s1:12:c11:E1:2". The
    /// head has to be ASCII, since its lengths are counted in Latin-1 but its bytes are written in
    /// UTF-8.
    /// </summary>
    private static byte[] Envelope(string source, long seq, string connection, char kind, params byte[][] fields)
    {
        var head = Field(source) + Field(seq.ToString(System.Globalization.CultureInfo.InvariantCulture)) + Field(connection) + Field(kind.ToString());
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(head));
        foreach (var field in fields)
        {
            // The length is that of the raw bytes, so a field may hold binary data, colons or
            // further fields.
            bytes.AddRange(Encoding.UTF8.GetBytes(field.Length + ":"));
            bytes.AddRange(field);
        }
        return [.. bytes];
    }

    /// <summary>A field of single-byte characters (Latin-1 keeps bytes as they are).</summary>
    private static string Field(string s) => Encoding.Latin1.GetByteCount(s) + ":" + s;

    private sealed class Sink : IServerMessageSink
    {
        public List<ServerMessage> Messages { get; } = [];

        public void Deliver(ServerMessage message) => Messages.Add(message);

        public void Terminate()
        {
        }
    }
}
