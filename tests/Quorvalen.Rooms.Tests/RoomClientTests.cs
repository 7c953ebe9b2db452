/*
 * Drives a RoomClient through a FakeUplink: messages are fed in as if a server had sent them,
 * DispatchPending lets the client handle them, and the tests look at the handler calls in seen,
 * the lines in logLines and the batches in uplink.Sent. InRoom does the common setup and leaves
 * the client connected, in a room and with view 1 registered. With sendsOnDispatch the client
 * sends during DispatchPending, so those tests are single-threaded; without it a send loop runs on
 * its own thread and tests have to wait for it.
 */
using Microsoft.Extensions.Time.Testing;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests;

/// <summary>The client on its own, against a scripted server.</summary>
public sealed class RoomClientTests
{
    private readonly FakeUplink uplink = new();
    private readonly List<string> logLines = [];
    /// <summary>
    /// What the handlers of view 1 were called with, in order, as text such as "Fine(1)" or
    /// "Count(-7, 8)".
    /// </summary>
    private readonly List<string> seen = [];

    /// <summary>
    /// Each call breaks one rule and fits otherwise, so a failing case points at the check that is
    /// missing. The text is handed to the test as its failure message.
    /// </summary>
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
        // Connecting and joining may log lines of their own; without this the check for a log line
        // could pass for the wrong reason.
        logLines.Clear();

        // A good call follows the unfit one, which shows that just the bad call is dropped and the
        // rest of the messages are still handled.
        uplink.Feed(FakeUplink.CallFrom(1, call), FakeUplink.CallFrom(1, Call("Fine", Int(1))));
        client.DispatchPending();

        Assert.True(seen.SequenceEqual(["Fine(1)"]), what);
        Assert.NotEmpty(logLines);
    }

    [Fact]
    public void A_handler_keeps_its_arguments_through_a_nested_send_and_loses_them_once_it_has_returned()
    {
        var client = InRoom(sendsOnDispatch: true);
        RemoteCallArgs? kept = null;
        var readAfterSend = "";
        // A separate view, because InRoom has already registered its own table under view 1.
        client.RegisterView(3, new RemoteCallHandlerTable()
            .Add("Outer", args =>
            {
                kept = args;
                // A send to all runs the local handler inside it, with arguments of its own.
                client.SendCall(1, "HandleCountMoves", RoomTargets.All, -7, 8);
                // Read after the nested send on purpose: if both calls shared one argument list,
                // this would show -7 and 8 in place of 41 and "x".
                readAfterSend = "Outer" + args;
            }));

        uplink.Feed(FakeUplink.CallFrom(1, new WireCall { ViewId = 3, Name = "Outer", Args = [Int(41), new WireArg { Type = 2, S = "x" }] }));
        client.DispatchPending();

        Assert.Equal("Outer(41, \"x\")", readAfterSend);
        Assert.Equal(["Count(-7, 8)"], seen);
        // The list is the client's again: a handler that kept it finds it empty rather than another call's values.
        Assert.Equal(0, kept!.Count);
        Assert.Throws<IndexOutOfRangeException>(() => kept.GetInt(0));
    }

    [Fact]
    public void Nothing_a_handler_or_a_malformed_message_throws_reaches_the_frame_loop()
    {
        var client = InRoom(sendsOnDispatch: true);
        client.RegisterView(3, new RemoteCallHandlerTable().Add("Boom", _ => throw new InvalidOperationException("boom")));

        // A handler that throws, a kind with no meaning, a join without its room and a call
        // without its content, one after another. The good call at the end must still get through,
        // and the client must still be in its room.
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

        // Number 3 is the next one the client expects after the setup. Batches 5 and 4 are
        // therefore held back, and the arrival of 3 releases all three in order.
        uplink.FeedNumbered(5, FakeUplink.CallFrom(1, Call("Fine", Int(5))));
        uplink.FeedNumbered(4, FakeUplink.CallFrom(1, Call("Fine", Int(4))));
        client.DispatchPending();
        Assert.Empty(seen);
        uplink.FeedNumbered(3, FakeUplink.CallFrom(1, Call("Fine", Int(3))));
        // The same number again is a repeat and must not run the handler a second time.
        uplink.FeedNumbered(3, FakeUplink.CallFrom(1, Call("Fine", Int(3))));
        client.DispatchPending();

        Assert.Equal(["Fine(3)", "Fine(4)", "Fine(5)"], seen);
    }

    [Fact]
    public void A_gap_that_never_fills_ends_the_connection_as_sequence_broken()
    {
        var client = InRoom(sendsOnDispatch: true);
        var log = new NoticeLog(client);

        // Ninety batches arrive from number 10 on while those before it never come. The client
        // must give up at some point instead of holding batches without end.
        for (var n = 10; n < 100; n++)
            uplink.FeedNumbered(n, FakeUplink.CallFrom(1, Call("Fine", Int(n))));
        client.DispatchPending();

        // The game hears that it left the room before it hears of the disconnection, and none of
        // the held calls is run.
        Assert.Equal(["LeftRoom", "Disconnected:MessageSequenceBroken"], log.Lines);
        Assert.Empty(seen);
    }

    [Fact]
    public void A_game_sending_every_frame_at_300_fps_goes_out_in_at_most_30_wire_messages_a_second()
    {
        var clock = new FakeTimeProvider();
        // Client and uplink share one clock, so the send times noted by the uplink can be compared
        // with the client's send interval.
        uplink.Time = clock;
        var client = InRoom(sendsOnDispatch: false, new RoomClientOptions { Time = clock });
        var sent = 0;
        // 300 frames of 1/300 s make one second with two calls each, 600 calls in all.
        for (var frame = 0; frame < 300; frame++)
        {
            client.SendCall(1, "SetTimePerTurn", RoomTargets.Others, frame / 300f);
            client.SendCall(1, "HandleCountMoves", RoomTargets.All, sent++);
            clock.Advance(TimeSpan.FromSeconds(1.0 / 300));
        }
        // The send loop runs on its own thread: move the clock on until it has sent everything.
        Pump.Wait(() =>
        {
            // Done once the calls in all batches add up to two per frame. Until then each try
            // moves the clock by one send interval so the loop has a reason to wake.
            if (uplink.Sent.Sum(s => s.Batch.Calls?.Length ?? 0) == 2 * sent)
                return true;
            clock.Advance(TimeSpan.FromSeconds(1.0 / 30));
            return false;
        });

        var batches = uplink.Sent.Where(s => s.Batch.Calls != null).ToList();
        var spanSeconds = clock.GetElapsedTime(batches[0].Ticks, batches[^1].Ticks).TotalSeconds;
        // A send loop scheduled late finds more calls than one message holds and sends them as several messages in
        // one instant, and this clock moves on while the loop sends: count the instants at which messages went out.
        var instants = batches.Select(s => s.Ticks).Distinct().Count();
        // Instants are one more than the gaps between them, so one is taken off. Over a span of 1
        // s, for example, at most 31 gaps pass: 30 for the rate and one to spare.
        Assert.InRange(instants - 1, 0, (spanSeconds * 30) + 1);
        var counts = batches.SelectMany(s => s.Batch.Calls!).Where(c => c.Name == "HandleCountMoves").Select(c => c.Args[0].I);
        // The running numbers must come out complete and in order, so bundling calls may neither
        // lose nor reorder them.
        Assert.Equal(Enumerable.Range(0, sent), counts);
        // Calls to All also run the local handler, once per frame; the calls to Others add nothing
        // here.
        Assert.Equal(sent, seen.Count);
    }

    [Fact]
    public void Ping_is_the_measured_round_trip()
    {
        var clock = new FakeTimeProvider();
        uplink.Time = clock;
        uplink.PongDelay = TimeSpan.FromMilliseconds(40);
        var client = InRoom(sendsOnDispatch: true, new RoomClientOptions { SendInterval = TimeSpan.Zero, Time = clock });

        client.PingNow();
        // This dispatch sends the ping. The answer is due 40 ms later by the fake clock, so the
        // second dispatch, after the advance, is the one that takes it in.
        client.DispatchPending();
        clock.Advance(TimeSpan.FromMilliseconds(40));
        client.DispatchPending();

        Assert.Equal(40, client.PingMilliseconds);
    }

    [Fact]
    public void Calls_the_game_gets_wrong_are_dropped_before_they_leave()
    {
        var client = InRoom(sendsOnDispatch: true);

        // Nine arguments, a text of 65 characters and an infinite number, each wrong in one way.
        client.SendCall(1, "Fine", RoomTargets.All, Enumerable.Range(0, 9).Select(i => (RemoteCallArg)i).ToArray());
        client.SendCall(1, "Fine", RoomTargets.All, new string('x', 65));
        client.SendCall(1, "Fine", RoomTargets.All, float.PositiveInfinity);
        client.DispatchPending();

        // The target is All, so an empty list proves that the call is dropped before the local
        // handler runs as well as before sending.
        Assert.Empty(seen);
        Assert.DoesNotContain(uplink.Sent, s => s.Batch.Calls != null);
        Assert.Equal(3, logLines.Count(l => l.Contains("dropped", StringComparison.Ordinal)));
    }

    [Fact]
    public void Calls_sent_outside_a_room_are_logged_once_per_name_until_the_next_room()
    {
        var client = InRoom(sendsOnDispatch: true);
        uplink.Feed(new ServerMessage { Kind = ServerMessageKind.LeftRoom });
        client.DispatchPending();
        // Starts the count from the moment the room is gone.
        logLines.Clear();

        // A match scene that keeps sending every frame after its room is gone.
        for (var frame = 0; frame < 300; frame++)
        {
            client.SendCall(1, "SetTimePerTurn", RoomTargets.Others, 1f);
            client.SendCall(1, "Fine", RoomTargets.All, frame);
        }
        // 600 calls but two names, so two lines are expected.
        var firstStretch = logLines.Count(l => l.Contains("outside a room", StringComparison.Ordinal));
        uplink.FeedJoinedRoom();
        Pump.Until(() => client.InRoom, client);
        uplink.Feed(new ServerMessage { Kind = ServerMessageKind.LeftRoom });
        client.DispatchPending();
        // Having been in a room again resets the memory of names already logged. These two calls
        // add one line, which brings the total from 2 to 3.
        client.SendCall(1, "SetTimePerTurn", RoomTargets.Others, 1f);
        client.SendCall(1, "SetTimePerTurn", RoomTargets.Others, 1f);

        Assert.Equal(2, firstStretch);
        Assert.Equal(3, logLines.Count(l => l.Contains("outside a room", StringComparison.Ordinal)));
        Assert.DoesNotContain(uplink.Sent, s => s.Batch.Calls is { Length: > 0 } calls && calls.Any(c => c.Name == "SetTimePerTurn"));
    }

    [Fact]
    public void Against_a_server_without_join_or_create_the_client_joins_then_creates_itself()
    {
        var client = new RoomClient(uplink, new RoomClientOptions { SendInterval = TimeSpan.Zero, Log = logLines.Add }, sendsOnDispatch: true);
        var log = new NoticeLog(client);
        var states = new List<RoomConnectionState>();
        // Notes the state as seen from inside the event: the client has already moved on to
        // creating a room when the game hears of the failed join.
        client.RandomJoinFailed += _ => states.Add(client.State);
        client.AutoJoinLobby = false;
        client.Connect("1.2");
        client.DispatchPending();
        var mode = new Dictionary<string, string> { ["ModeGame"] = "Quorvalen" };

        client.JoinRandomOrCreateRoom(mode, 2, MatchingMode.Serial, new RoomOptions { MaxPlayers = 2, CustomProperties = mode, PropertiesListedInLobby = ["ModeGame"] });
        client.DispatchPending();
        // The way a server answers a control it does not know. The client takes it as a sign to do
        // the two steps itself, starting with JoinRandom.
        uplink.Feed(new ServerMessage { Kind = ServerMessageKind.Error, Code = ErrorCodes.InvalidControl });
        // Dispatched twice so that the reply is handled and the control that follows from it also
        // gets sent.
        client.DispatchPending();
        client.DispatchPending();
        uplink.Feed(new ServerMessage { Kind = ServerMessageKind.RandomJoinFailed, Code = ErrorCodes.NoMatchFound });
        client.DispatchPending();
        client.DispatchPending();

        var controls = uplink.Sent.Select(s => s.Batch.Control).OfType<ClientControl>().ToList();
        Assert.Equal([ClientControlKind.JoinOrCreate, ClientControlKind.JoinRandom, ClientControlKind.CreateRoom], controls.Select(c => c.Kind));
        // The room options given at the start must survive both detours and arrive in the final
        // CreateRoom.
        Assert.Equal(mode, controls[2].Properties);
        Assert.Equal(["ModeGame"], controls[2].ListedKeys!);
        Assert.Equal([RoomConnectionState.CreatingRoom], states);
        // The refused JoinOrCreate is not reported to the game, whereas the failed random join is.
        Assert.Equal(["Connected", "RandomJoinFailed:NoMatchFound"], log.Lines);
    }

    /// <summary>
    /// Returns a client that has joined its room, with "Fine" and "HandleCountMoves" writing to
    /// seen. A test that needs another clock or interval passes its own options.
    /// </summary>
    private RoomClient InRoom(bool sendsOnDispatch, RoomClientOptions? options = null)
    {
        // The log always goes to logLines, even with options passed in. The interval chosen here
        // applies only without them: zero lets each dispatch send at once, otherwise it is 1/30 s.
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

    /// <summary>
    /// Type says which field holds the value: 0 for I, as here, 1 for F and 2 for S in the calls
    /// above.
    /// </summary>
    private static WireArg Int(int value) => new() { Type = 0, I = value };
}
