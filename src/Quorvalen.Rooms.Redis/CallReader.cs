using MessagePack;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Redis;

/// <summary>
/// Reads a relayed call (as the MessagePack serializer writes a <see cref="WireCall"/>) into a call kept for
/// reuse, instead of building a new call with new arguments for every message.
/// </summary>
internal static class CallReader
{
    /// <summary>Fills <paramref name="into"/> from <paramref name="bytes"/>; throws <see cref="FormatException"/>
    /// or <see cref="MessagePackSerializationException"/> when they are not a call.</summary>
    public static void Read(ReadOnlyMemory<byte> bytes, WireCall into, CallNames names)
    {
        var reader = new MessagePackReader(bytes);
        // Fields missing at the end keep their defaults, as the serializer would leave them.
        var fields = reader.ReadArrayHeader();
        into.ViewId = fields > 0 ? reader.ReadInt32() : 0;
        into.Name = fields > 1 ? names.Read(ref reader) : "";
        into.Targets = fields > 2 ? reader.ReadByte() : (byte)0;
        var count = fields > 3 ? reader.ReadArrayHeader() : 0;
        // Every argument takes at least one byte: a count beyond what is left is a lie, not an allocation.
        if (count > bytes.Length)
            throw new FormatException("more arguments than bytes");
        var args = into.UseArgs(count);
        foreach (var arg in args)
        {
            var parts = reader.ReadArrayHeader();
            arg.Type = parts > 0 ? reader.ReadByte() : (byte)0;
            arg.I = parts > 1 ? reader.ReadInt32() : 0;
            arg.F = parts > 2 ? reader.ReadSingle() : 0;
            arg.S = parts > 3 && !reader.TryReadNil() ? reader.ReadString() : null;
            for (var i = 4; i < parts; i++)
                reader.Skip();
        }
        for (var i = 4; i < fields; i++)
            reader.Skip();
    }
}
