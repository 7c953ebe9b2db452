using System.Buffers.Text;

namespace Quorvalen.Rooms.Redis;

/// <summary>
/// One message published for a player of this process: the connection it is for, a one-letter kind and the
/// kind's fields, each written as "length:bytes".
/// </summary>
internal sealed class Envelope(string connection, char kind, List<ReadOnlyMemory<byte>> fields)
{
    public string Connection { get; } = connection;

    public char Kind { get; } = kind;

    /// <summary>The fields after the kind.</summary>
    public IReadOnlyList<ReadOnlyMemory<byte>> Fields { get; } = fields;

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
        var reader = new Fields(bytes);
        while (reader.Next(out var field))
            fields.Add(field);
        return reader.AtEnd ? fields : null;
    }
}
