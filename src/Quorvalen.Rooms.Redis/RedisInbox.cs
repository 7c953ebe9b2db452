using System.Collections.Concurrent;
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
internal sealed class RedisInbox(ConcurrentDictionary<string, PlayerSession> players, ILogger logger, Action<string, string, string> close, SenderFences? fences = null)
{
    private static readonly MessagePackSerializerOptions Serializer = MessagePackSerializerOptions.Standard;
    private readonly Dictionary<string, long> lastSeq = new(StringComparer.Ordinal);

    /// <summary>Forgets the last numbers: after Redis came back, the next message of each source starts its count.</summary>
    public void Restart()
    {
        lock (lastSeq)
            lastSeq.Clear();
    }

    /// <summary>Called one message at a time, in the channel's order.</summary>
    public void Receive(ReadOnlyMemory<byte> bytes)
    {
        var envelope = Envelope.Parse(bytes);
        if (envelope == null)
        {
            logger.LogWarning("Redis: unreadable message on this server's channel dropped ({Bytes} bytes)", bytes.Length);
            return;
        }
        long last;
        lock (lastSeq)
        {
            last = lastSeq.GetValueOrDefault(envelope.Source);
            lastSeq[envelope.Source] = envelope.Seq;
        }
        if (last != 0 && envelope.Seq != last + 1)
        {
            var inRooms = players.Values.Where(p => p.RoomName != null).Select(p => p.Id).ToList();
            logger.LogWarning("Redis: messages for this server lost (number {Got} came after {Last}); closing the {Count} players in rooms",
                envelope.Seq, last, inRooms.Count);
            foreach (var id in inRooms)
                close(id, ErrorCodes.MessageSequenceBroken, "messages from other servers lost");
        }
        if (envelope.Kind != 'M')
        {
            Handle(envelope);
            return;
        }
        if (envelope.Batched() is not { } batch)
        {
            logger.LogWarning("Redis: unreadable batch on this server's channel dropped ({Bytes} bytes)", bytes.Length);
            return;
        }
        foreach (var message in batch)
            Handle(message);
    }

    private void Handle(Envelope envelope)
    {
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
        var call = MessagePackSerializer.Deserialize<WireCall>(message, Serializer);
        return new ServerMessage { Kind = ServerMessageKind.Call, Actor = Envelope.Number(actor), Call = call };
    }

    private void Deliver(PlayerSession player, Envelope envelope)
    {
        var sink = player.Sink;
        switch (envelope.Kind)
        {
            case 'B':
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
            case 'E':
                (player.StoreHandle as RoomView)?.Set(envelope.Int(0), envelope.Text(1));
                sink.Deliver(new ServerMessage { Kind = ServerMessageKind.PlayerEntered, Actor = envelope.Int(0) });
                break;
            case 'L':
                (player.StoreHandle as RoomView)?.Set(envelope.Int(0), null);
                sink.Deliver(new ServerMessage { Kind = ServerMessageKind.PlayerLeft, Actor = envelope.Int(0) });
                break;
            case 'D':
                // Sent by a server from what it knew: dropped if the receiver or the sender is no longer in that room.
                if (player.StoreHandle is not RoomView view || view.Room != envelope.Text(0) || view.Actor != envelope.Int(1))
                    break;
                var direct = Envelope.Split(envelope.Fields[2]) ?? throw new FormatException("calls unreadable");
                for (var i = 0; i + 1 < direct.Count; i += 2)
                {
                    if (view.Has(Envelope.Number(direct[i])))
                        sink.Deliver(CallFrom(direct[i], direct[i + 1]));
                }
                break;
            case 'C':
                sink.Deliver(new ServerMessage { Kind = ServerMessageKind.MasterChanged, Actor = envelope.Int(0) });
                break;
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
                var room = MessagePackSerializer.Deserialize<RoomSnapshot>(envelope.Fields[4], Serializer);
                room.YourActor = envelope.Int(0);
                room.IsOpen = envelope.Text(1) == "1";
                room.MasterActor = envelope.Int(2);
                room.Players = envelope.Text(3).Split(',').Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                var buffered = Envelope.Split(envelope.Fields[5]) ?? throw new FormatException("buffered calls unreadable");
                var joined = new RoomView(room.Name, room.YourActor);
                var seats = Envelope.Split(envelope.Fields[6]) ?? throw new FormatException("seats unreadable");
                for (var i = 0; i + 1 < seats.Count; i += 2)
                    joined.Set(Envelope.Number(seats[i]), System.Text.Encoding.UTF8.GetString(seats[i + 1].Span));
                // In the room before the joiner hears of it: its next calls find it there.
                player.StoreHandle = joined;
                player.RoomName = room.Name;
                player.Actor = room.YourActor;
                sink.Deliver(new ServerMessage { Kind = ServerMessageKind.JoinedRoom, Room = room });
                for (var i = 0; i + 1 < buffered.Count; i += 2)
                    sink.Deliver(CallFrom(buffered[i], buffered[i + 1]));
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
