/*
 * Checks the bytes that one server publishes for another, from writing a call to reading a whole
 * batch. The first test holds CallWriter to the serializer's exact output. The second fills a
 * ChannelBatch, seals it, feeds it to a RedisInbox, then resets and reuses it, and looks at what
 * reached the seated player's sink. The helpers at the end build the length-prefixed fields by
 * hand, so the expected layout does not depend on the code under test.
 */
using System.Collections.Concurrent;
using System.Text;
using MessagePack;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.Redis;

namespace Quorvalen.Rooms.Tests.Redis;

/// <summary>What a server writes into one publish for another server's channel, read by that server's inbox.</summary>
public sealed class ChannelBatchTests
{
    /// <summary>
    /// The values sit at the edges where MessagePack changes its encoding: 127 fits in one byte
    /// while 128 and -33 do not, a name of 40 and a text of 300 need longer headers, and twenty
    /// arguments exceed the short array form. Null, non-ASCII text, NaN and negative zero are there
    /// as well.
    /// </summary>
    public static TheoryData<int, string, byte, object?[]> Calls() => new()
    {
        { 1, "Hit", 0, [] },
        { 0, "", 1, [0, 0f, ""] },
        { -7, "SetTimePerTurn", 1, [12.25f] },
        { int.MaxValue, "HandleShowOpponentChooseTable", 0, [int.MinValue, int.MaxValue, -1, 127, 128, -33, 65536] },
        { 300, new string('n', 40), 3, [float.NaN, float.NegativeInfinity, -0f, null, "tëxt ✓", new string('s', 300)] },
        { 2, "Many", 2, [.. Enumerable.Range(0, 20).Select(i => (object?)i)] },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_relayed_call_is_written_byte_for_byte_as_the_serializer_writes_it(int viewId, string name, byte targets, object?[] args)
    {
        var call = Call(viewId, name, targets, args);
        var written = new System.Buffers.ArrayBufferWriter<byte>();

        CallWriter.Write(written, call);

        // Comparing bytes instead of a value read back also catches an encoding that is valid but
        // longer than the serializer's.
        Assert.Equal(MessagePackSerializer.Serialize(call), written.WrittenSpan.ToArray());
    }

    [Fact]
    public void A_batch_reused_after_its_publish_carries_only_its_new_messages_in_order_under_the_next_number()
    {
        var (inbox, seated, closed) = Inbox();
        var batch = new ChannelBatch(Encoding.UTF8.GetBytes("2:pQ"), capacity: 64);
        var first = Enumerable.Range(0, 30).Select(i => Call(i, "Handler" + i, 0, [i, i + 0.5f, "t" + i])).ToList();

        batch.Add(Message(seated.Id, 'C', "2"), "a");
        batch.AddDirect(Encoding.UTF8.GetBytes(seated.Id), "r"u8, "1"u8, Relayed(2, first), "b");
        // ToArray copies the sealed bytes, so the inbox does not depend on memory that the batch
        // writes again after Reset.
        inbox.Receive(batch.Seal(1).ToArray());
        // Senders has to be checked before Reset, which empties it: after the second round it
        // holds "c" alone.
        Assert.Equal(["a", "b"], batch.Senders);
        batch.Reset();
        batch.AddDirect(Encoding.UTF8.GetBytes(seated.Id), "r"u8, "1"u8, Relayed(2, [Call(99, "Last", 0, [])]), "c");
        inbox.Receive(batch.Seal(2).ToArray());

        var got = ((Sink)seated.Sink).Messages;
        Assert.Equal((ServerMessageKind.MasterChanged, 2), (got[0].Kind, got[0].Actor));
        // The view numbers must run 0 to 29 and then 99. A second publish that still carried the
        // first one's calls would repeat 0 to 29 here.
        Assert.Equal([.. first.Select(c => c.ViewId), 99], got.Skip(1).Select(m => m.Call!.ViewId));
        Assert.Equal(first.Select(c => c.Args[2].S), got.Skip(1).Take(30).Select(m => m.Call!.Args[2].S));
        Assert.All(got.Skip(1), m => Assert.Equal(2, m.Actor));
        Assert.Equal(["c"], batch.Senders);
        // Reading the batches numbered 1 and 2 in turn must not make the inbox close any session.
        Assert.Empty(closed);
    }

    /// <summary>
    /// Whatever is neither int nor float becomes a text argument, so null gives Type 2 without a
    /// text; an object of another type fails at the cast.
    /// </summary>
    private static WireCall Call(int viewId, string name, byte targets, object?[] args) => new()
    {
        ViewId = viewId,
        Name = name,
        Targets = targets,
        Args = [.. args.Select(a => a switch
        {
            int i => new WireArg { Type = 0, I = i },
            float f => new WireArg { Type = 1, F = f },
            _ => new WireArg { Type = 2, S = (string?)a },
        })],
    };

    /// <summary>The calls of a 'D' message: the sender's actor and the serializer's form of each call.</summary>
    private static byte[] Relayed(int actor, IEnumerable<WireCall> calls)
    {
        var bytes = new List<byte>();
        foreach (var call in calls)
        {
            // The actor is repeated before each call, so the bytes read as actor, call, actor,
            // call.
            bytes.AddRange(Field(Encoding.UTF8.GetBytes(actor.ToString(System.Globalization.CultureInfo.InvariantCulture))));
            bytes.AddRange(Field(MessagePackSerializer.Serialize(call)));
        }
        return [.. bytes];
    }

    /// <summary>
    /// The connection comes first, then the kind, then the fields: c1, 'C' and "2" give 2:c11:C1:2.
    /// </summary>
    private static byte[] Message(string connection, char kind, params string[] fields) =>
        [.. Field(Encoding.UTF8.GetBytes(connection)), .. Field([(byte)kind]), .. fields.SelectMany(f => Field(Encoding.UTF8.GetBytes(f)))];

    /// <summary>
    /// The length counts bytes, not characters. With it in front no separator is needed, so a
    /// serialized call may contain any byte.
    /// </summary>
    private static byte[] Field(byte[] bytes) => [.. Encoding.UTF8.GetBytes(bytes.Length + ":"), .. bytes];

    private static (RedisInbox Inbox, PlayerSession Seated, List<(string, string)> Closed) Inbox()
    {
        var players = new ConcurrentDictionary<string, PlayerSession>(StringComparer.Ordinal);
        // Room and actor are set by hand, as if the player had already joined.
        var seated = new PlayerSession("c1", "1.2", new Sink()) { RoomName = "r", Actor = 1 };
        var view = new RoomRoutes("r", 1);
        view.Set(1, "P c1");
        // Actor 2, whom the relayed calls name as their sender, belongs to connection c9, which
        // has no session in this server's players.
        view.Set(2, "Q c9");
        seated.StoreHandle = view;
        players[seated.Id] = seated;
        var closed = new List<(string, string)>();
        // Closings are noted as connection and code; the third value is dropped.
        return (new RedisInbox(players, NullLogger.Instance, (id, code, _) => closed.Add((id, code))), seated, closed);
    }

    private sealed class Sink : IServerMessageSink
    {
        public List<ServerMessage> Messages { get; } = [];

        public void Deliver(ServerMessage message) => Messages.Add(message);

        /// <summary>
        /// Does nothing, since the test watches closings through the inbox's callback.
        /// </summary>
        public void Terminate()
        {
        }
    }
}
