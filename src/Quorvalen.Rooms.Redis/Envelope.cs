using System.Buffers.Text;

namespace Quorvalen.Rooms.Redis;

/// <summary>
/// One message published for a player of this process: who numbered it and its number, the connection it is
/// for, a one-letter kind and the kind's fields, each written as "length:bytes".
/// </summary>
internal sealed class Envelope
{
    private Envelope(string source, long seq, string connection, char kind, List<ReadOnlyMemory<byte>> fields)
    {
        Source = source;
        Seq = seq;
        Connection = connection;
        Kind = kind;
        Fields = fields;
    }

    /// <summary>Who numbered the message: "s" for the room scripts, else the server that published it.</summary>
    public string Source { get; }

    public long Seq { get; }

    public string Connection { get; }

    public char Kind { get; }

    /// <summary>The fields after the kind.</summary>
    public IReadOnlyList<ReadOnlyMemory<byte>> Fields { get; }

    public int Int(int index) => Number(Fields[index]);

    public static int Number(ReadOnlyMemory<byte> field) =>
        Utf8Parser.TryParse(field.Span, out int value, out var used) && used == field.Length
            ? value
            : throw new FormatException("not a number");

    public string Text(int index) => System.Text.Encoding.UTF8.GetString(Fields[index].Span);

    /// <summary>Cuts <paramref name="bytes"/> into its "length:bytes" fields; null when they are not in that form.</summary>
    public static List<ReadOnlyMemory<byte>>? Split(ReadOnlyMemory<byte> bytes)
    {
        var fields = new List<ReadOnlyMemory<byte>>(6);
        var rest = bytes;
        while (!rest.IsEmpty)
        {
            var colon = rest.Span.IndexOf((byte)':');
            if (colon <= 0 || !Utf8Parser.TryParse(rest.Span[..colon], out int length, out var used) || used != colon
                || length < 0 || length > rest.Length - colon - 1)
                return null;
            fields.Add(rest.Slice(colon + 1, length));
            rest = rest[(colon + 1 + length)..];
        }
        return fields;
    }

    /// <summary>Writes a field as "length:bytes".</summary>
    public static void Write(List<byte> to, ReadOnlySpan<byte> field)
    {
        Span<byte> digits = stackalloc byte[12];
        Utf8Formatter.TryFormat(field.Length, digits, out var written);
        to.AddRange(digits[..written]);
        to.Add((byte)':');
        to.AddRange(field);
    }

    /// <summary>Writes a text field.</summary>
    public static void Write(List<byte> to, string field) => Write(to, System.Text.Encoding.UTF8.GetBytes(field));

    /// <summary>The messages of a batch ('M'): each its connection, kind and fields, under the batch's number.</summary>
    public List<Envelope>? Batched()
    {
        var batch = new List<Envelope>(Fields.Count);
        foreach (var message in Fields)
        {
            var fields = Split(message);
            if (fields == null || fields.Count < 2 || fields[1].Length != 1)
                return null;
            var connection = System.Text.Encoding.UTF8.GetString(fields[0].Span);
            var kind = (char)fields[1].Span[0];
            fields.RemoveRange(0, 2);
            batch.Add(new Envelope(Source, Seq, connection, kind, fields));
        }
        return batch;
    }

    /// <summary>Reads <paramref name="bytes"/>; null when they are not an envelope.</summary>
    public static Envelope? Parse(ReadOnlyMemory<byte> bytes)
    {
        var fields = Split(bytes);
        if (fields == null || fields.Count < 4 || fields[3].Length != 1 || !Utf8Parser.TryParse(fields[1].Span, out long seq, out var used) || used != fields[1].Length)
            return null;
        var source = System.Text.Encoding.UTF8.GetString(fields[0].Span);
        var connection = System.Text.Encoding.UTF8.GetString(fields[2].Span);
        var kind = (char)fields[3].Span[0];
        fields.RemoveRange(0, 4);
        return new Envelope(source, seq, connection, kind, fields);
    }
}
