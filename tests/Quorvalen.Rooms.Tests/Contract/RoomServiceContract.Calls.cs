/*
 * Checks who receives a call, when and in what order, for live and buffered targets. Clients from
 * the shared helpers send through SendCall, and a RecordingView on the receiving side turns each
 * call into a line such as "1:FromA()", the view number followed by name and arguments. What a
 * client receives is handled while it is pumped, so a check made before any pumping sees just what
 * SendCall did by itself. Tests of absence settle the clients first, giving a stray call time to
 * show up.
 */
using Quorvalen.Game.Platform;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.Contract;

public abstract partial class RoomServiceContract
{
    [Theory]
    [InlineData(RoomTargets.Others, false)]
    [InlineData(RoomTargets.All, true)]
    [InlineData(RoomTargets.OthersBuffered, false)]
    [InlineData(RoomTargets.AllBuffered, true)]
    public void The_sender_runs_its_own_handler_inside_the_send_only_for_all(RoomTargets targets, bool runsOnSender)
    {
        using var transport = Open();
        var (a, _, b, _) = Pair(transport);
        var seenByA = new List<string>();
        var seenByB = new List<string>();
        a.RegisterView(1, new RecordingView(1, seenByA));
        b.RegisterView(1, new RecordingView(1, seenByB));

        a.SendCall(1, "SetTimePerTurn", targets, 1.5f, 7, "x");

        // Nothing has been pumped since the send, so a line here proves that the handler ran
        // inside SendCall.
        Assert.Equal(runsOnSender ? ["1:SetTimePerTurn(1.5f, 7, \"x\")"] : [], seenByA);
        Pump.Until(() => seenByB.Count == 1, a, b);
        Assert.Equal("1:SetTimePerTurn(1.5f, 7, \"x\")", seenByB[0]);
        // By now the call has gone through the server to the other player, and the sender's count
        // is unchanged: its own call is not echoed back.
        Assert.Equal(runsOnSender ? 1 : 0, seenByA.Count);
    }

    [Theory]
    [InlineData(RoomTargets.Others, false)]
    [InlineData(RoomTargets.All, true)]
    public void Alone_in_a_room_others_reaches_nobody_and_all_runs_only_the_local_handler(RoomTargets targets, bool runsLocally)
    {
        using var transport = Open();
        var (a, _) = Connected(transport);
        Create(a, GameMode);
        var seen = new List<string>();
        a.RegisterView(1, new RecordingView(1, seen));

        a.SendCall(1, "HandleCountMoves", targets, -1);
        // Settling gives a wrongly echoed call the chance to arrive before the list is compared.
        Pump.Settle(a);

        Assert.Equal(runsLocally ? ["1:HandleCountMoves(-1)"] : [], seen);
    }

    [Fact]
    public void Buffered_calls_reach_a_later_joiner_before_any_later_call()
    {
        using var transport = Open();
        var (a, _) = Connected(transport);
        var (b, _) = Connected(transport);
        Create(a, GameMode);
        var seenByB = new List<string>();
        // Registered before the join, because the buffered calls come in with it.
        b.RegisterView(1, new RecordingView(1, seenByB));
        a.SendCall(1, "HandleInformationForOpponent", RoomTargets.OthersBuffered, "Ann", 1000, 3, 4);
        // This unbuffered call was sent before the second player joined and must not reach it; if
        // it did, the indexes or the number parsing below would fail.
        a.SendCall(1, "NotKept", RoomTargets.Others);
        a.SendCall(1, "CountFinishHoldAllBlock", RoomTargets.AllBuffered);
        Pump.Settle(a);

        // The creator keeps sending while the second player joins, so the join races live calls.
        b.JoinRandomRoom(GameMode, 2, MatchingMode.Serial);
        var sent = 0;
        while (!b.InRoom)
        {
            a.SendCall(1, "After", RoomTargets.Others, sent++);
            a.DispatchPending();
            b.DispatchPending();
            Thread.Yield();
        }
        // These follow the join for certain, so there are live calls to compare even if the loop's
        // own all went out too early.
        for (var i = 0; i < 20; i++)
            a.SendCall(1, "After", RoomTargets.Others, sent++);
        Pump.Until(() => seenByB.LastOrDefault() == $"1:After({sent - 1})", a, b);

        Assert.Equal("1:HandleInformationForOpponent(\"Ann\", 1000, 3, 4)", seenByB[0]);
        Assert.Equal("1:CountFinishHoldAllBlock()", seenByB[1]);
        // The slice cuts the eight characters of "1:After(" and the closing bracket, so
        // "1:After(12)" gives 12.
        var after = seenByB.Skip(2).Select(line => int.Parse(line["1:After(".Length..^1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Calls sent before the join are rightly missed, so the run may start above 0. If the
        // first one seen is 5, the rest must be 6, 7 and so on without a gap or a repeat.
        Assert.Equal(Enumerable.Range(after[0], after.Count), after);
    }

    [Fact]
    public void A_leaving_players_buffered_calls_are_dropped()
    {
        using var transport = Open();
        var (a, _) = Connected(transport);
        var (b, logB) = Connected(transport);
        var (c, logC) = Connected(transport);
        Create(a, GameMode, size: 3);
        Assert.True(TryJoin(b, logB, GameMode, 3));
        b.SendCall(1, "FromB", RoomTargets.OthersBuffered);
        a.SendCall(1, "FromA", RoomTargets.OthersBuffered);
        // Both calls must have reached the room before the sender leaves, or the test would pass
        // without anything having been buffered.
        Pump.Settle(a, b);
        b.LeaveRoom();
        Pump.Until(() => a.Players.Count == 1, a, b);

        var seenByC = new List<string>();
        c.RegisterView(1, new RecordingView(1, seenByC));
        Assert.True(TryJoin(c, logC, GameMode, 3));
        Pump.Settle(a, c);

        // The third player receives what the remaining player buffered and nothing from the one
        // who left.
        Assert.Equal(["1:FromA()"], seenByC);
    }

    [Fact]
    public void Ten_thousand_calls_across_two_views_arrive_in_the_order_sent()
    {
        // Rates and the outgoing byte cap off: this is about order under a burst far above what a game sends.
        using var transport = Open(RoomLimits.Default with { CallsPerSecond = 0, MessagesPerSecond = 0, MaxOutboundBytes = 64 << 20 });
        var (a, _, b, _) = Pair(transport);
        var seen = new List<string>();
        b.RegisterView(1, new RecordingView(1, seen));
        b.RegisterView(2, new RecordingView(2, seen));

        for (var frame = 0; frame < 100; frame++)
        {
            // Views and targets are mixed on purpose: even numbers go to view 1 and odd ones to
            // view 2, and each third call uses All. Call 3, for example, goes to view 2 with All.
            for (var i = frame * 100; i < (frame + 1) * 100; i++)
                a.SendCall(1 + (i % 2), "N", i % 3 == 0 ? RoomTargets.All : RoomTargets.Others, i);
            a.DispatchPending();
            b.DispatchPending();
        }
        Pump.Until(() => seen.Count == 10_000, a, b);

        // Both views write to one list, so this checks the order between views as well as within
        // each.
        Assert.Equal(Enumerable.Range(0, 10_000).Select(i => $"{1 + (i % 2)}:N({i})"), seen);
    }
}
