using System.Buffers;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// Finds where SignalR frames end in a connection's inbound bytes, without parsing them: the JSON handshake
/// (ended by 0x1E) first, then MessagePack frames (a variable-length size, then that many bytes) or JSON frames
/// (each ended by 0x1E). Every frame counts against the rate limit, whatever it holds: keep-alive pings and
/// invocations of no method too. Not thread-safe; one per connection.
/// </summary>
internal sealed class FrameCounter
{
    private const byte RecordSeparator = 0x1e;
    private const int MaxHandshakeBytes = 4096;
    private static readonly byte[] MessagePackName = "messagepack"u8.ToArray();
    private readonly List<byte> handshake = [];
    private Phase phase = Phase.Handshake;
    private long frameLength;
    private int lengthShift;
    private long remaining;

    private enum Phase
    {
        Handshake,
        MessagePackLength,
        MessagePackBody,
        Json,
    }

    /// <summary>Reads <paramref name="bytes"/> (the next bytes of the stream) and returns how many frames ended in them.
    /// The handshake is not counted.</summary>
    public int Count(ReadOnlySequence<byte> bytes)
    {
        var frames = 0;
        foreach (var segment in bytes)
            frames += Count(segment.Span);
        return frames;
    }

    private int Count(ReadOnlySpan<byte> span)
    {
        var frames = 0;
        var i = 0;
        while (i < span.Length)
        {
            switch (phase)
            {
                case Phase.Handshake:
                    var end = span[i..].IndexOf(RecordSeparator);
                    var take = end < 0 ? span.Length - i : end;
                    if (handshake.Count < MaxHandshakeBytes)
                        handshake.AddRange(span.Slice(i, Math.Min(take, MaxHandshakeBytes - handshake.Count)));
                    i += take;
                    if (end >= 0)
                    {
                        i++;
                        phase = handshake.ToArray().AsSpan().IndexOf(MessagePackName) >= 0 ? Phase.MessagePackLength : Phase.Json;
                        handshake.Clear();
                    }
                    break;
                case Phase.MessagePackLength:
                    var b = span[i++];
                    frameLength |= (long)(b & 0x7f) << lengthShift;
                    lengthShift += 7;
                    if ((b & 0x80) == 0 || lengthShift >= 35)
                    {
                        remaining = frameLength;
                        frameLength = 0;
                        lengthShift = 0;
                        phase = Phase.MessagePackBody;
                        if (remaining == 0)
                        {
                            frames++;
                            phase = Phase.MessagePackLength;
                        }
                    }
                    break;
                case Phase.MessagePackBody:
                    var skip = (int)Math.Min(remaining, span.Length - i);
                    i += skip;
                    remaining -= skip;
                    if (remaining == 0)
                    {
                        frames++;
                        phase = Phase.MessagePackLength;
                    }
                    break;
                case Phase.Json:
                    var separator = span[i..].IndexOf(RecordSeparator);
                    if (separator < 0)
                    {
                        i = span.Length;
                    }
                    else
                    {
                        frames++;
                        i += separator + 1;
                    }
                    break;
            }
        }
        return frames;
    }
}
