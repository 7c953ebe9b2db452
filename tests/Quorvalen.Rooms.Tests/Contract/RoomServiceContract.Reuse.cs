using Quorvalen.Game.Platform;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.Contract;

/// <summary>The client and the server reuse call objects and messages: whatever still waits to be read (a room's
/// buffered calls, the queue of a receiver that has not dispatched yet) must read as it was sent, however many
/// calls went through the same objects since.</summary>
public abstract partial class RoomServiceContract
{
    // Call i has i % 5 arguments of mixed types, so that reused objects change length and kind from call to call.
    private static RemoteCallArg[] ArgsOf(int i) =>
        [.. Enumerable.Range(0, i % 5).Select(k => (k % 3) switch
        {
            0 => RemoteCallArg.Int(i * 10 + k),
            1 => RemoteCallArg.Float(i + k / 4f),
            _ => RemoteCallArg.Text($"t{i}.{k}"),
        })];

    private static string Seen(string name, int i) => $"1:{name}{new RemoteCallArgs(ArgsOf(i))}";

    [Fact]
    public void Buffered_calls_read_as_sent_after_the_sender_has_sent_many_calls_since()
    {
        using var transport = Open();
        var (a, _) = Connected(transport);
        var (b, logB) = Connected(transport);
        Create(a, GameMode);
        var seenByA = new List<string>();
        a.RegisterView(1, new RecordingView(1, seenByA));
        for (var i = 0; i < 10; i++)
            a.SendCall(1, "Kept", RoomTargets.OthersBuffered, ArgsOf(i));
        // The sender's objects go round many times before anyone reads the buffer.
        for (var i = 0; i < 300; i++)
        {
            a.SendCall(1, "Passing", i % 2 == 0 ? RoomTargets.Others : RoomTargets.All, ArgsOf(i));
            if (i % 20 == 0)
                Pump.Settle(a);
        }
        Pump.Settle(a);
        var seenByB = new List<string>();
        b.RegisterView(1, new RecordingView(1, seenByB));

        Assert.True(TryJoin(b, logB, GameMode));
        Pump.Settle(a, b);

        Assert.Equal(Enumerable.Range(0, 10).Select(i => Seen("Kept", i)), seenByB);
        Assert.Equal(Enumerable.Range(0, 300).Where(i => i % 2 == 1).Select(i => Seen("Passing", i)), seenByA);
    }

    [Fact]
    public void A_receiver_that_dispatches_late_reads_every_call_as_sent()
    {
        using var transport = Open();
        var (a, _, b, _) = Pair(transport);
        var seenByB = new List<string>();
        b.RegisterView(1, new RecordingView(1, seenByB));

        // b does not dispatch while a sends, in a few wire messages (within the message rate), then reads them all.
        for (var i = 0; i < 200; i++)
        {
            a.SendCall(1, "Late", RoomTargets.Others, ArgsOf(i));
            if (i % 40 == 39)
                Pump.Settle(a);
        }
        Pump.Settle(a);
        Pump.Until(() => seenByB.Count == 200, a, b);

        Assert.Equal(Enumerable.Range(0, 200).Select(i => Seen("Late", i)), seenByB);
    }
}
