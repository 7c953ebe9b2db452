/*
 * Checks that FrameCounter finds the same number of hub messages however the byte stream is cut.
 * The test writes a handshake and five messages with the real protocol, passes them in chunks to
 * one counter and compares the sum with five.
 */
using System.Buffers;
using System.Text;
using Microsoft.AspNetCore.SignalR.Protocol;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.SignalR;

namespace Quorvalen.Rooms.Tests.SignalR;

public sealed class FrameCounterTests
{
    [Theory]
    [InlineData("messagepack", 1)]
    [InlineData("messagepack", 7)]
    [InlineData("messagepack", 1000)]
    [InlineData("json", 1)]
    [InlineData("json", 13)]
    public void Frames_are_counted_however_the_bytes_are_cut(string protocolName, int chunk)
    {
        IHubProtocol protocol = protocolName == "json" ? new JsonHubProtocol() : new MessagePackHubProtocol();
        var stream = new ArrayBufferWriter<byte>();
        // The handshake is JSON ended by 0x1e under both protocols, and it must not be counted as
        // a message.
        stream.Write(Encoding.UTF8.GetBytes($"{{\"protocol\":\"{protocolName}\",\"version\":1}}\u001e"));
        var messages = new HubMessage[]
        {
            PingMessage.Instance,
            new InvocationMessage("NoSuchMethod", [1]),
            new InvocationMessage(nameof(IRoomHubServer.Submit), [new string('x', 300)]),
            new InvocationMessage(nameof(IRoomHubServer.Submit), [new string('y', 20_000)]),
            PingMessage.Instance,
        };
        foreach (var message in messages)
            protocol.WriteMessage(message, stream);
        var bytes = stream.WrittenMemory.ToArray();

        // One counter takes all the chunks, because a message begun in one may end in a later one.
        var counter = new FrameCounter();
        var frames = 0;
        for (var i = 0; i < bytes.Length; i += chunk)
            frames += counter.Count(new ReadOnlySequence<byte>(bytes, i, Math.Min(chunk, bytes.Length - i)));

        Assert.Equal(messages.Length, frames);
    }
}
