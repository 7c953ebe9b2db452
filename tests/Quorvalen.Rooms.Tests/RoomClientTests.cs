using System.Diagnostics;
using Quorvalen.Game.Platform;
using Quorvalen.Rooms.Client;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests;

/// <summary>The client on its own, against a scripted server.</summary>
public sealed class RoomClientTests
{
    private readonly FakeUplink uplink = new();
    private readonly List<string> logLines = [];
    private readonly List<string> seen = [];

    public static TheoryData<string, WireCall> UnfitCalls => new()
    {
        { "nine arguments", Call("Fine", Enumerable.Range(0, 9).Select(Int).ToArray()) },
        { "text of 65", Call("Fine", new WireArg { Type = 2, S = new string('a', 65) }) },
        { "missing text", Call("Fine", new WireArg { Type = 2 }) },
        { "unknown type", Call("Fine", new WireArg { Type = 5 }) },
        { "NaN", Call("Fine", new WireArg { Type = 1, F = float.NaN }) },
        { "empty name", Call("") },
        { "unknown view", new WireCall { ViewId = 99, Name = "Fine", Args = [] } },
        { "no handler", Call("Unknown") },
    };

    [Theory]
    [MemberData(nameof(UnfitCalls))]
    public void A_received_call_that_does_not_fit_is_dropped_with_a_log_line(string what, WireCall call)
    {
        var client = InRoom(sendsOnDispatch: true);
        logLines.Clear();

        uplink.Feed(FakeUplink.CallFrom(1, call), FakeUplink.CallFrom(1, Call("Fine", Int(1))));
        client.DispatchPending();

        Assert.True(seen.SequenceEqual(["Fine(1)"]), what);
        Assert.NotEmpty(logLines);
    }

    [Fact]
    public void Nothing_a_handler_or_a_malformed_message_throws_reaches_the_frame_loop()
    {
        var client = InRoom(sendsOnDispatch: true);
        client.RegisterView(3, new RemoteCallHandlerTable().Add("Boom", _ => throw new InvalidOperationException("boom")));

        uplink.Feed(
            FakeUplink.CallFrom(1, new WireCall { ViewId = 3, Name = "Boom", Args = [] }),
            new ServerMessage { Kind = (ServerMessageKind)200 },
            new ServerMessage { Kind = ServerMessageKind.JoinedRoom },
            new ServerMessage { Kind = ServerMessageKind.Call },
            FakeUplink.CallFrom(1, Call("Fine", Int(2))));
        client.DispatchPending();

        Assert.Equal(["Fine(2)"], seen);
        Assert.True(client.InRoom);
        Assert.Contains(logLines, l => l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Batches_that_arrive_out_of_order_are_put_back_in_order_and_repeats_dropped()
    {
        var client = InRoom(sendsOnDispatch: true);

        uplink.FeedNumbered(5, FakeUplink.CallFrom(1, Call("Fine", Int(5))));
        uplink.FeedNumbered(4, FakeUplink.CallFrom(1, Call("Fine", Int(4))));
        client.DispatchPending();
        Assert.Empty(seen);
        uplink.FeedNumbered(3, FakeUplink.CallFrom(1, Call("Fine", Int(3))));
        uplink.FeedNumbered(3, FakeUplink.CallFrom(1, Call("Fine", Int(3))));
        client.DispatchPending();

        Assert.Equal(["Fine(3)", "Fine(4)", "Fine(5)"], seen);
    }

    [Fact]
    public void A_gap_that_never_fills_ends_the_connection_as_sequence_broken()
    {
        var client = InRoom(sendsOnDispatch: true);
        var log = new NoticeLog(client);

        for (var n = 10; n < 100; n++)
            uplink.FeedNumbered(n, FakeUplink.CallFrom(1, Call("Fine", Int(n))));
        client.DispatchPending();

        Assert.Equal(["LeftRoom", "Disconnected:MessageSequenceBroken"], log.Lines);
        Assert.Empty(seen);
    }

    [Fact]
    public void A_game_sending_every_frame_at_300_fps_goes_out_in_at_most_30_wire_messages_a_second()
    {
        var client = InRoom(sendsOnDispatch: false);
        var clock = Stopwatch.StartNew();
        var sent = 0;
        while (clock.Elapsed < TimeSpan.FromSeconds(0.5))
        {
            client.SendCall(1, "SetTimePerTurn", RoomTargets.Others, (float)clock.Elapsed.TotalSeconds);
            client.SendCall(1, "HandleCountMoves", RoomTargets.All, sent++);
            Thread.Sleep(3);
        }
        Pump.Wait(() => uplink.Sent.Sum(s => s.Batch.Calls?.Length ?? 0) == 2 * sent);

        var batches = uplink.Sent.Where(s => s.Batch.Calls != null).ToList();
        var spanSeconds = Stopwatch.GetElapsedTime(batches[0].Ticks, batches[^1].Ticks).TotalSeconds;
        Assert.InRange(batches.Count - 1, 1, (spanSeconds * 30) + 1);
        var counts = batches.SelectMany(s => s.Batch.Calls!).Where(c => c.Name == "HandleCountMoves").Select(c => c.Args[0].I);
        Assert.Equal(Enumerable.Range(0, sent), counts);
        Assert.Equal(sent, seen.Count);
    }

    [Fact]
    public void Ping_is_the_measured_round_trip()
    {
        uplink.PongDelay = TimeSpan.FromMilliseconds(40);
        var client = InRoom(sendsOnDispatch: true, new RoomClientOptions { SendInterval = TimeSpan.Zero, PingInterval = TimeSpan.FromMilliseconds(10) });

        Pump.Until(() => client.PingMilliseconds > 0, client);

        // Timers may fire a few milliseconds early.
        Assert.InRange(client.PingMilliseconds, 30, 5000);
    }

    [Fact]
    public void Calls_the_game_gets_wrong_are_dropped_before_they_leave()
    {
        var client = InRoom(sendsOnDispatch: true);

        client.SendCall(1, "Fine", RoomTargets.All, Enumerable.Range(0, 9).Select(i => (RemoteCallArg)i).ToArray());
        client.SendCall(1, "Fine", RoomTargets.All, new string('x', 65));
        client.SendCall(1, "Fine", RoomTargets.All, float.PositiveInfinity);
        client.DispatchPending();

        Assert.Empty(seen);
        Assert.DoesNotContain(uplink.Sent, s => s.Batch.Calls != null);
        Assert.Equal(3, logLines.Count(l => l.Contains("dropped", StringComparison.Ordinal)));
    }

    private RoomClient InRoom(bool sendsOnDispatch, RoomClientOptions? options = null)
    {
        var client = new RoomClient(uplink, (options ?? new RoomClientOptions { SendInterval = sendsOnDispatch ? TimeSpan.Zero : TimeSpan.FromSeconds(1.0 / 30) }) with { Log = logLines.Add }, sendsOnDispatch);
        var table = new RemoteCallHandlerTable()
            .Add("Fine", args => seen.Add("Fine" + args))
            .Add("HandleCountMoves", args => seen.Add("Count" + args));
        client.RegisterView(1, table);
        client.Connect("1.2");
        uplink.FeedJoinedRoom();
        Pump.Until(() => client.InRoom, client);
        return client;
    }

    private static WireCall Call(string name, params WireArg[] args) => new() { ViewId = 1, Name = name, Args = args };

    private static WireArg Int(int value) => new() { Type = 0, I = value };
}
