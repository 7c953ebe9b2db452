/*
 * Takes each publish from this server's Redis channel, checks its number against the last from the
 * same source, and passes the messages in it to the sinks of the players connected here. Receive
 * is the entry: it reads source, number, connection and kind, then hands a single message, or each
 * message of an 'M' batch, to Handle. Kind 'D' is read field by field into pooled messages by
 * DeliverDirect; other kinds become an Envelope and, apart from the 'P' marker, reach the switch
 * in Deliver. That switch also keeps each session's StoreHandle, RoomName and Actor in step with
 * the messages, and DeliverDirect relies on that state to decide which calls still apply.
 */
using System.Collections.Concurrent;
using System.Buffers.Text;
using System.Text;
using MessagePack;
using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Redis;

/// <summary>
/// Turns what the room scripts published for this process into messages for its players, in the order Redis
/// ran the scripts. A gap in the channel's numbers means messages were lost: the players in rooms here are
/// closed with a cause rather than left to play on with a hole in what they saw.
/// </summary>
internal sealed class RedisInbox(ConcurrentDictionary<string, PlayerSession> players, ILogger logger, Action<string, string, string> close, SenderFences? fences = null, ChannelTraffic? traffic = null, RefereedRooms? refereed = null)
{
    private static readonly MessagePackSerializerOptions Serializer = MessagePackSerializerOptions.Standard;
    /// <summary>
    /// The last number seen per source name; a source with no entry reads as 0. It is also the lock
    /// for itself and for the cached source name.
    /// </summary>
    private readonly Dictionary<string, long> lastSeq = new(StringComparer.Ordinal);
    private readonly ServerMessagePool pool = new();
    private readonly CallNames names = new();
    /// <summary>
    /// Finds a player from characters on the stack without making a string. Null when the
    /// dictionary's comparer does not support such lookups, and Player then uses a string key.
    /// </summary>
    private readonly ConcurrentDictionary<string, PlayerSession>.AlternateLookup<ReadOnlySpan<char>>? lookup =
        players.TryGetAlternateLookup<ReadOnlySpan<char>>(out var byName) ? byName : null;
    /// <summary>
    /// The source seen last, as text and as bytes. Both change together under the lastSeq lock,
    /// since Number compares the bytes and then trusts the text.
    /// </summary>
    private string? lastSource;
    private byte[] lastSourceBytes = [];

    /// <summary>Forgets the last numbers: after Redis came back, the next message of each source starts its count.</summary>
    public void Restart()
    {
        lock (lastSeq)
            lastSeq.Clear();
    }

    /// <summary>Called one message at a time, in the channel's order.</summary>
    public void Receive(ReadOnlyMemory<byte> bytes)
    {
        // Source "a", number 7, connection "c1" and kind "S" arrive as "1:a1:72:c11:S", followed
        // by the kind's own fields.
        var fields = new Fields(bytes);
        // The parser stops at the first byte that is not a digit and still succeeds, so the used
        // length is compared too: "7x" is refused.
        if (!fields.Next(out var sourceField) || !fields.Next(out var seqField) || !fields.Next(out var connection) || !fields.Next(out var kind)
            || kind.Length != 1 || !Utf8Parser.TryParse(seqField.Span, out long seq, out var used) || used != seqField.Length)
        {
            logger.LogWarning("Redis: unreadable message on this server's channel dropped ({Bytes} bytes)", bytes.Length);
            return;
        }
        // Counted before the kind is looked at, so a batch uses one number however many messages
        // it holds, and a message of unknown kind leaves no gap behind it.
        Number(sourceField, seq);
        if (kind.Span[0] != (byte)'M')
        {
            traffic?.Received(1);
            // Fields is a struct, so Handle gets its own copy, already standing after the kind.
            Handle(connection, kind.Span[0], fields, bytes.Length);
            return;
        }
        // A batch: each field one message of connection, kind and fields, under the batch's number.
        var count = 0;
        while (fields.Next(out var message))
        {
            count++;
            var inner = new Fields(message);
            // A message without a connection and a one-byte kind ends the batch here; those before
            // it have already been handled.
            if (!inner.Next(out var to) || !inner.Next(out var what) || what.Length != 1)
            {
                logger.LogWarning("Redis: unreadable batch on this server's channel dropped ({Bytes} bytes)", bytes.Length);
                return;
            }
            Handle(to, what.Span[0], inner, bytes.Length);
        }
        traffic?.Received(count);
        // Next returns false both at the end and on bytes that are not a field; AtEnd tells the
        // two apart.
        if (!fields.AtEnd)
            logger.LogWarning("Redis: unreadable batch on this server's channel dropped ({Bytes} bytes)", bytes.Length);
    }

    /// <summary>Checks the number <paramref name="seq"/> of <paramref name="sourceField"/> follows its last one.</summary>
    private void Number(ReadOnlyMemory<byte> sourceField, long seq)
    {
        long last;
        lock (lastSeq)
        {
            // A server sends a batch at a time: its name is usually the one seen last.
            var source = lastSource != null && sourceField.Span.SequenceEqual(lastSourceBytes) ? lastSource : Encoding.UTF8.GetString(sourceField.Span);
            // Comparing references is enough: a cache hit returned the cached string itself, so a
            // different object means the name was just decoded.
            if (!ReferenceEquals(source, lastSource))
            {
                lastSource = source;
                lastSourceBytes = sourceField.ToArray();
            }
            last = lastSeq.GetValueOrDefault(source);
            // Stored even when the number does not follow, so one loss is reported once: after 5,
            // an 8 closes the players and a 9 then passes.
            lastSeq[source] = seq;
        }
        // 0 means nothing seen yet from this source; senders count from 1, so it is no real
        // number. After 5 only 6 passes: a repeated 5 counts as a break just as 8 does.
        if (last != 0 && seq != last + 1)
        {
            // The list is settled before the first close, so the logged count and the players
            // closed are the same set. This runs outside the lock, and the message that showed the
            // gap is still handled afterwards.
            var inRooms = players.Values.Where(p => p.RoomName != null).Select(p => p.Id).ToList();
            logger.LogWarning("Redis: messages for this server lost (number {Got} came after {Last}); closing the {Count} players in rooms",
                seq, last, inRooms.Count);
            foreach (var id in inRooms)
                close(id, ErrorCodes.MessageSequenceBroken, "messages from other servers lost");
        }
    }

    /// <summary>One message for <paramref name="connection"/>: calls sent from what a server knew are read in
    /// place; everything else through <see cref="Envelope"/>.</summary>
    private void Handle(ReadOnlyMemory<byte> connection, byte kind, Fields rest, int size)
    {
        if (kind == (byte)'D')
        {
            if (Player(connection.Span) is { } player)
                DeliverDirect(player, rest);
            return;
        }
        // All fields are collected and checked before one is used, so a message cut short has no
        // partial effect.
        var fields = new List<ReadOnlyMemory<byte>>(4);
        while (rest.Next(out var field))
            fields.Add(field);
        if (!rest.AtEnd)
        {
            logger.LogWarning("Redis: unreadable message on this server's channel dropped ({Bytes} bytes)", size);
            return;
        }
        Handle(new Envelope(Encoding.UTF8.GetString(connection.Span), (char)kind, fields));
    }

    /// <summary>
    /// UTF-8 never decodes to more characters than it has bytes, so a name of up to 64 bytes fits
    /// the stack buffer. Longer names take the string path below.
    /// </summary>
    private PlayerSession? Player(ReadOnlySpan<byte> connection)
    {
        Span<char> name = stackalloc char[64];
        if (lookup is { } byName && connection.Length <= name.Length && Encoding.UTF8.TryGetChars(connection, name, out var length))
            return byName.TryGetValue(name[..length], out var found) ? found : null;
        return players.TryGetValue(Encoding.UTF8.GetString(connection), out var player) ? player : null;
    }

    /// <summary>Calls sent by a server from what it knew: dropped if the receiver or the sender is no longer in that room.</summary>
    private void DeliverDirect(PlayerSession player, Fields rest)
    {
        if (!rest.Next(out var room) || !rest.Next(out var seat) || !rest.Next(out var calls))
        {
            logger.LogWarning("Redis: malformed D message for connection {Id} dropped: {Problem}", player.Id, "fields missing");
            return;
        }
        // Dropped without a log, as the player may have moved on while the message was under way.
        // The actor number must match as well as the room: calls for seat 3 do not reach a player
        // who now holds seat 5 there.
        if (player.StoreHandle is not RoomRoutes view || !room.Span.SequenceEqual(view.RoomBytes)
            || !Utf8Parser.TryParse(seat.Span, out int actor, out var used) || used != seat.Length || view.Actor != actor)
            return;
        // The calls come in pairs: the sender's actor number, then the encoded call.
        var each = new Fields(calls);
        while (each.Next(out var from))
        {
            if (!each.Next(out var call) || !Utf8Parser.TryParse(from.Span, out int sender, out used) || used != from.Length)
                break;
            // Skips this pair only; the reader is already past it, so calls from other senders
            // still arrive.
            if (!view.Has(sender))
                continue;
            // The rented message goes back to the pool here only if decoding fails; after Deliver
            // this method no longer touches it.
            var message = pool.RentCall(sender);
            try
            {
                CallReader.Read(call, message.Call!, names);
            }
            catch (Exception e) when (e is FormatException or MessagePackSerializationException or EndOfStreamException or OverflowException)
            {
                ServerMessagePool.Release(message);
                logger.LogWarning("Redis: malformed D message for connection {Id} dropped: {Problem}", player.Id, e.Message);
                return;
            }
            player.Sink.Deliver(message);
        }
        if (!each.AtEnd)
            logger.LogWarning("Redis: malformed D message for connection {Id} dropped: {Problem}", player.Id, "calls unreadable");
    }

    private void Handle(Envelope envelope)
    {
        // Tested before the player lookup, because a marker's connection is only passed on to the
        // fences and need not be a player here.
        if (envelope.Kind == 'P')
        {
            // A fence marker: everything its sender sent through Redis before it has now been handed over here.
            if (envelope.Fields.Count == 1 && System.Buffers.Text.Utf8Parser.TryParse(envelope.Fields[0].Span, out long token, out _))
                fences?.Lower(envelope.Connection, token);
            return;
        }
        if (!players.TryGetValue(envelope.Connection, out var player))
            return;
        try
        {
            // A message with too few fields fails on its index inside Deliver; catching that here
            // drops the one message and lets the channel go on.
            Deliver(player, envelope);
        }
        catch (Exception e) when (e is FormatException or MessagePackSerializationException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            logger.LogWarning("Redis: malformed {Kind} message for connection {Id} dropped: {Problem}", envelope.Kind, player.Id, e.Message);
        }
    }

    /// <summary>A call as published: the sender's actor number comes from Redis, where the seat is kept.</summary>
    private static ServerMessage CallFrom(ReadOnlyMemory<byte> actor, ReadOnlyMemory<byte> message)
    {
        // Builds a new call rather than filling a pooled one, so there is nothing to release.
        var call = MessagePackSerializer.Deserialize<WireCall>(message, Serializer);
        return new ServerMessage { Kind = ServerMessageKind.Call, Actor = Envelope.Number(actor), Call = call };
    }

    private void Deliver(PlayerSession player, Envelope envelope)
    {
        var sink = player.Sink;
        switch (envelope.Kind)
        {
            case 'B':
                // Split must succeed before the first call is delivered. Entries are taken in
                // twos, actor then call, so four entries give two calls.
                var calls = Envelope.Split(envelope.Fields[0]) ?? throw new FormatException("calls unreadable");
                for (var i = 0; i + 1 < calls.Count; i += 2)
                    sink.Deliver(CallFrom(calls[i], calls[i + 1]));
                break;
            case 'S':
                sink.Deliver(MessagePackSerializer.Deserialize<ServerMessage>(envelope.Fields[0], Serializer));
                break;
            case 'R':
                sink.Deliver(new ServerMessage { Kind = ServerMessageKind.Error, Code = envelope.Text(0) });
                break;
            // The room view is updated before the sink is told, because DeliverDirect asks that
            // view whether a sender is present.
            case 'E':
                (player.StoreHandle as RoomRoutes)?.Set(envelope.Int(0), envelope.Text(1));
                sink.Deliver(new ServerMessage { Kind = ServerMessageKind.PlayerEntered, Actor = envelope.Int(0) });
                break;
            case 'L':
                (player.StoreHandle as RoomRoutes)?.Set(envelope.Int(0), null);
                sink.Deliver(new ServerMessage { Kind = ServerMessageKind.PlayerLeft, Actor = envelope.Int(0) });
                break;
            case 'C':
                sink.Deliver(new ServerMessage { Kind = ServerMessageKind.MasterChanged, Actor = envelope.Int(0) });
                break;
            // With StoreHandle null, 'D' messages still on their way to this player are dropped,
            // and with RoomName null a later gap does not close it.
            case 'X':
                player.StoreHandle = null;
                player.RoomName = null;
                player.Actor = 0;
                sink.Deliver(new ServerMessage { Kind = ServerMessageKind.LeftRoom });
                break;
            case 'F':
                sink.Deliver(new ServerMessage { Kind = ServerMessageKind.RandomJoinFailed, Code = ErrorCodes.NoMatchFound });
                break;
            case 'T':
                sink.Deliver(new ServerMessage { Kind = ServerMessageKind.CreateRoomFailed, Code = ErrorCodes.RoomNameTaken });
                break;
            case 'J':
                // The snapshot in field 4 gives the base; the fields before it overwrite its
                // actor, open flag, master and player list. "1,4" in field 3 becomes players 1 and
                // 4.
                var room = MessagePackSerializer.Deserialize<RoomSnapshot>(envelope.Fields[4], Serializer);
                room.YourActor = envelope.Int(0);
                room.IsOpen = envelope.Text(1) == "1";
                room.MasterActor = envelope.Int(2);
                room.Players = envelope.Text(3).Split(',').Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                var buffered = Envelope.Split(envelope.Fields[5]) ?? throw new FormatException("buffered calls unreadable");
                // A refereed room adds the seat, and whether the referee has yet to greet it.
                var seat = envelope.Fields.Count > 8 ? envelope.Int(7) : -1;
                // Seat -1 marks a room without the extra fields. A count above 8 means fields 7
                // and 8 both exist, so reading field 8 below cannot miss.
                var joined = new RoomRoutes(room.Name, room.YourActor, seat);
                if (seat >= 0)
                    room.ResumeToken = refereed?.TakeToken(player.Id);
                // Read before the session is changed, so a join whose seats are unreadable leaves
                // StoreHandle, RoomName and Actor as they were.
                var seats = Envelope.Split(envelope.Fields[6]) ?? throw new FormatException("seats unreadable");
                for (var i = 0; i + 1 < seats.Count; i += 2)
                    joined.Set(Envelope.Number(seats[i]), System.Text.Encoding.UTF8.GetString(seats[i + 1].Span));
                // In the room before the joiner hears of it: its next calls find it there.
                player.StoreHandle = joined;
                player.RoomName = room.Name;
                player.Actor = room.YourActor;
                sink.Deliver(new ServerMessage { Kind = ServerMessageKind.JoinedRoom, Room = room });
                // Sent after JoinedRoom, so the player has the room before the calls buffered in
                // it.
                for (var i = 0; i + 1 < buffered.Count; i += 2)
                    sink.Deliver(CallFrom(buffered[i], buffered[i + 1]));
                // Comes last, so the referee side is told of the player only after the room and
                // its buffered calls have been delivered.
                if (seat >= 0 && envelope.Text(8) == "s")
                    refereed?.Seated(player, joined);
                break;
            case 'Z':
                // Its seat was taken back on another connection.
                player.StoreHandle = null;
                // Cleared before close, so the session being closed no longer points at a seat
                // another connection now holds.
                player.RoomName = null;
                player.Actor = 0;
                close(player.Id, ErrorCodes.ResumedElsewhere, "its seat was taken back on another connection");
                break;
            case 'K':
                player.StoreHandle = null;
                player.RoomName = null;
                player.Actor = 0;
                logger.LogWarning("Redis: connection {Id} was taken out of its room because this server missed its heartbeats", player.Id);
                close(player.Id, ErrorCodes.RoomStoreUnavailable, "taken out of its room: this server missed its heartbeats");
                break;
            default:
                logger.LogWarning("Redis: message of unknown kind {Kind} dropped", envelope.Kind);
                break;
        }
    }
}
