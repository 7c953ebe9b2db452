using System.Buffers;
using MessagePack;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Redis;

/// <summary>
/// Writes a relayed call in the form the MessagePack serializer gives a <see cref="WireCall"/> (what
/// <see cref="CallReader"/> and servers of every version read), without looking up formatters per call.
/// </summary>
internal static class CallWriter
{
    /// <summary>Appends <paramref name="call"/> to <paramref name="to"/>.</summary>
    public static void Write(IBufferWriter<byte> to, WireCall call)
    {
        var writer = new MessagePackWriter(to);
        writer.WriteArrayHeader(4);
        writer.Write(call.ViewId);
        writer.Write(call.Name);
        writer.Write(call.Targets);
        writer.WriteArrayHeader(call.Args.Length);
        foreach (var arg in call.Args)
        {
            writer.WriteArrayHeader(4);
            writer.Write(arg.Type);
            writer.Write(arg.I);
            writer.Write(arg.F);
            writer.Write(arg.S);
        }
        writer.Flush();
    }
}
