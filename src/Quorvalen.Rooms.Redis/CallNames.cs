using MessagePack;

namespace Quorvalen.Rooms.Redis;

/// <summary>
/// The handler names of relayed calls, read from their bytes without making a new text each time: a game has a
/// handful of them. At most <see cref="Capacity"/> are kept, the oldest giving way, so unknown names cost only a text.
/// </summary>
internal sealed class CallNames
{
    private const int Capacity = 32;
    private readonly (byte[] Bytes, string Text)?[] known = new (byte[], string)?[Capacity];
    private int next;

    public string Read(ref MessagePackReader reader)
    {
        if (reader.TryReadNil())
            throw new FormatException("a call without a name");
        if (!reader.TryReadStringSpan(out var bytes))
            return reader.ReadString()!;
        lock (known)
        {
            foreach (var entry in known)
            {
                if (entry is { } name && bytes.SequenceEqual(name.Bytes))
                    return name.Text;
            }
            var text = System.Text.Encoding.UTF8.GetString(bytes);
            known[next] = (bytes.ToArray(), text);
            next = (next + 1) % Capacity;
            return text;
        }
    }
}
