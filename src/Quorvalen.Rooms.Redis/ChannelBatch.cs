using System.Buffers.Text;

namespace Quorvalen.Rooms.Redis;

/// <summary>
/// The messages that go to one server's channel in one publish, written as they come into one buffer kept for
/// reuse: the batch's fields, with room left in front for its source and number, which are known only when it
/// goes. Who sent what it holds is kept beside it, to close them if Redis cannot take it.
/// </summary>
internal sealed class ChannelBatch
{
    // "length:" of the number (at most 19 digits) and the number, then the empty connection and the kind "M".
    private const int HeaderRoom = 3 + 19 + 2 + 3;
    private readonly byte[] sourceField;
    private byte[] buffer;
    private int length;

    public ChannelBatch(byte[] sourceField, int capacity = 4096)
    {
        this.sourceField = sourceField;
        buffer = new byte[Math.Max(capacity, Start + 64)];
        length = Start;
    }

    /// <summary>The players whose messages are in the batch, one entry per message.</summary>
    public List<string> Senders { get; } = [];

    public bool IsEmpty => Senders.Count == 0;

    /// <summary>The bytes the buffer can hold now (it grows for a busy moment and keeps what it grew to).</summary>
    public int Capacity => buffer.Length;

    private int Start => sourceField.Length + HeaderRoom;

    /// <summary>Adds a finished message (connection, kind and fields) from <paramref name="sender"/>.</summary>
    public void Add(ReadOnlySpan<byte> message, string sender)
    {
        var to = Room(Fields.Size(message.Length));
        length += Fields.Put(to, message);
        Senders.Add(sender);
    }

    /// <summary>Adds a 'D' message for <paramref name="connection"/> in <paramref name="room"/> at seat
    /// <paramref name="seat"/>, carrying <paramref name="calls"/> (sender's actor and encoded call, per call).</summary>
    public void AddDirect(ReadOnlySpan<byte> connection, ReadOnlySpan<byte> room, ReadOnlySpan<byte> seat, ReadOnlySpan<byte> calls, string sender)
    {
        var inner = Fields.Size(connection.Length) + Fields.Size(1) + Fields.Size(room.Length) + Fields.Size(seat.Length) + Fields.Size(calls.Length);
        var to = Room(Fields.Size(inner));
        Utf8Formatter.TryFormat(inner, to, out var at);
        to[at++] = (byte)':';
        at += Fields.Put(to[at..], connection);
        at += Fields.Put(to[at..], "D"u8);
        at += Fields.Put(to[at..], room);
        at += Fields.Put(to[at..], seat);
        at += Fields.Put(to[at..], calls);
        length += at;
        Senders.Add(sender);
    }

    /// <summary>The whole publish under <paramref name="number"/>: valid until <see cref="Reset"/>.</summary>
    public ReadOnlyMemory<byte> Seal(long number)
    {
        Span<byte> header = stackalloc byte[HeaderRoom];
        var at = Fields.PutNumber(header, number);
        at += Fields.Put(header[at..], []);
        at += Fields.Put(header[at..], "M"u8);
        var from = Start - at - sourceField.Length;
        sourceField.CopyTo(buffer.AsSpan(from));
        header[..at].CopyTo(buffer.AsSpan(from + sourceField.Length));
        return buffer.AsMemory(from, length - from);
    }

    /// <summary>Empties the batch for reuse.</summary>
    public void Reset()
    {
        length = Start;
        Senders.Clear();
    }

    private Span<byte> Room(int size)
    {
        if (length + size > buffer.Length)
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + size));
        return buffer.AsSpan(length, size);
    }
}
