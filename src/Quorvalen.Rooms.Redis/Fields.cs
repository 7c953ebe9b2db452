using System.Buffers.Text;

namespace Quorvalen.Rooms.Redis;

/// <summary>
/// Reads "length:bytes" fields one after the other without collecting them, and writes them into a buffer of
/// the exact size: the hot path of a relayed call reads and writes each byte once.
/// </summary>
internal struct Fields(ReadOnlyMemory<byte> bytes)
{
    private ReadOnlyMemory<byte> rest = bytes;

    /// <summary>Whether every field has been read.</summary>
    public readonly bool AtEnd => rest.IsEmpty;

    /// <summary>The next field; false at the end or when what follows is not a field (then <see cref="AtEnd"/> is false).</summary>
    public bool Next(out ReadOnlyMemory<byte> field)
    {
        field = default;
        var span = rest.Span;
        if (span.IsEmpty)
            return false;
        var colon = span.IndexOf((byte)':');
        if (colon <= 0 || !Utf8Parser.TryParse(span[..colon], out int length, out var used) || used != colon
            || length < 0 || length > span.Length - colon - 1)
            return false;
        field = rest.Slice(colon + 1, length);
        rest = rest[(colon + 1 + length)..];
        return true;
    }

    /// <summary>The bytes a field of <paramref name="length"/> bytes takes when written.</summary>
    public static int Size(int length) => Digits(length) + 1 + length;

    /// <summary>Writes a field at the start of <paramref name="to"/>; returns the bytes written.</summary>
    public static int Put(Span<byte> to, ReadOnlySpan<byte> field)
    {
        Utf8Formatter.TryFormat(field.Length, to, out var written);
        to[written++] = (byte)':';
        field.CopyTo(to[written..]);
        return written + field.Length;
    }

    /// <summary>Writes a field holding <paramref name="number"/> in decimal; returns the bytes written.</summary>
    public static int PutNumber(Span<byte> to, long number)
    {
        Span<byte> digits = stackalloc byte[20];
        Utf8Formatter.TryFormat(number, digits, out var length);
        return Put(to, digits[..length]);
    }

    /// <summary>The bytes <paramref name="number"/> takes as a field.</summary>
    public static int NumberSize(long number) => Size(Digits(number));

    private static int Digits(long value)
    {
        var digits = value < 0 ? 2 : 1;
        value = Math.Abs(value);
        while (value >= 10)
        {
            value /= 10;
            digits++;
        }
        return digits;
    }
}
