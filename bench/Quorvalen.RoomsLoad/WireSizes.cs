/*
 * Compares the JSON and MessagePack hub protocols in memory, without a server. Print builds one
 * client batch and one server batch from the same ten calls and prints their encoded sizes.
 * RoundTripMicros times encoding plus decoding of the server batch, with Binder telling the parser
 * which argument type to expect.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Options;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.SignalR;

namespace Quorvalen.RoomsLoad;

/// <summary>Encodes a typical frame's worth of messages with both SignalR protocols, side by side.</summary>
internal static class WireSizes
{
    public static void Print()
    {
        var json = new JsonHubProtocol();
        // Uses the shared WireSerializer options, on which the MessagePack sizes depend; the JSON
        // protocol keeps its defaults.
        var messagePack = new MessagePackHubProtocol(Options.Create(new MessagePackHubProtocolOptions { SerializerOptions = WireSerializer.Options }));
        var calls = Enumerable.Range(0, 10).Select(i => new WireCall { ViewId = 1, Name = "SetTimePerTurn", Targets = 0, Args = [new WireArg { Type = 1, F = 3.25f + i }] }).ToArray();
        // The target name matters beyond its length, as Binder picks the argument type by it.
        var upward = new InvocationMessage(nameof(IRoomHubServer.Submit), [new ClientBatch { Calls = calls, PingStamp = 123456789 }]);
        var downward = new InvocationMessage(nameof(IRoomHubClient.Receive), [new ServerBatch
        {
            Seq = 1234,
            Messages = calls.Select(c => new ServerMessage { Kind = ServerMessageKind.Call, Actor = 1, Call = c }).ToArray(),
        }]);

        Console.WriteLine("One client message of 10 timer calls, and the server's batch of the same 10 calls:");
        Console.WriteLine("protocol     client bytes  server bytes  encode+decode us (server batch)");
        foreach (var (name, protocol) in new (string, IHubProtocol)[] { ("json", json), ("messagepack", messagePack) })
        {
            var up = protocol.GetMessageBytes(upward).Length;
            var down = protocol.GetMessageBytes(downward);
            var micros = RoundTripMicros(protocol, downward);
            Console.WriteLine($"{name,-12} {up,12}  {down.Length,12}  {micros,10:F2}");
        }
    }

    private static double RoundTripMicros(IHubProtocol protocol, HubMessage message)
    {
        var binder = new Binder();
        const int rounds = 50_000;
        // The first pass only warms up the code, so that its compilation is not timed; the second
        // is the one returned.
        for (var pass = 0; pass < 2; pass++)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < rounds; i++)
            {
                // Parsing moves the sequence past the message it read, so each round needs a fresh
                // one.
                var bytes = new System.Buffers.ReadOnlySequence<byte>(protocol.GetMessageBytes(message));
                protocol.TryParseMessage(ref bytes, binder, out _);
            }
            // Milliseconds to microseconds per round: 400 ms for 50,000 rounds is 8 us.
            if (pass == 1)
                return watch.Elapsed.TotalMilliseconds * 1000 / rounds;
        }
        return double.NaN;
    }

    private sealed class Binder : IInvocationBinder
    {
        /// <summary>
        /// Both messages carry a single argument, hence one type; any name but Submit is taken as
        /// the server's batch.
        /// </summary>
        public IReadOnlyList<Type> GetParameterTypes(string methodName) =>
            [methodName == nameof(IRoomHubServer.Submit) ? typeof(ClientBatch) : typeof(ServerBatch)];

        public Type GetReturnType(string invocationId) => typeof(object);

        public Type GetStreamItemType(string streamId) => typeof(object);
    }
}
