/*
 * Runs two clients against the in-memory service and checks that relaying calls between them
 * allocates no memory once warm, and that the values arrive whole. The handlers add numbers up
 * instead of recording calls, so that the test itself allocates nothing while it measures. Frames
 * run first to warm up, then the sums are cleared and a thousand more are measured.
 */
using Microsoft.Extensions.Time.Testing;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests;

/// <summary>The room wire path inside one process, as two game copies in one program use it.</summary>
public sealed class InMemoryWirePathTests
{
    [Fact]
    public void Calls_relayed_between_two_clients_allocate_nothing_once_warm_and_arrive_intact()
    {
        // A clock that stands still: no ping falls due, so every round is the same work.
        var clock = new FakeTimeProvider();
        using var service = new InMemoryRoomService(time: clock);
        // With the clock standing still a positive send interval would never pass, so it is set to
        // zero.
        var a = service.CreateClient(new RoomClientOptions { SendInterval = TimeSpan.Zero, Time = clock });
        var b = service.CreateClient(new RoomClientOptions { SendInterval = TimeSpan.Zero, Time = clock });
        double timerSeen = 0;
        long countsSeen = 0, picksSeen = 0;
        var textsRight = true;
        a.RegisterView(1, new RemoteCallHandlerTable()
            .Add("Count", args => countsSeen += args.GetInt(0))
            .Add("Pick", args =>
            {
                picksSeen += args.GetInt(0);
                // One wrong text turns this false for good; it is not reset after the warm-up, so
                // it covers those frames too.
                textsRight &= args.GetText(1) == "cell";
            }));
        b.RegisterView(1, new RemoteCallHandlerTable()
            .Add("Timer", args => timerSeen += args.GetFloat(0))
            .Add("Count", args => countsSeen += args.GetInt(0)));
        a.Connect("1.2");
        b.Connect("1.2");
        Pump.Until(() => a.IsConnected && b.IsConnected, a, b);
        a.CreateRoom(null, new RoomOptions { MaxPlayers = 2 });
        Pump.Until(() => a.InRoom, a);
        b.JoinRandomRoom(new Dictionary<string, string>(), 2, MatchingMode.FillRoom);
        Pump.Until(() => b.InRoom && a.Players.Count == 2, a, b);

        // A frame of each copy: the mover's timer and a move to all, the other's pick, both dispatched.
        void Frame(int i)
        {
            a.SendCall(1, "Timer", RoomTargets.Others, 0.5f);
            a.SendCall(1, "Count", RoomTargets.All, i);
            b.SendCall(1, "Pick", RoomTargets.Others, i, "cell");
            a.DispatchPending();
            b.DispatchPending();
            // A second turn for a picks up what b's dispatch let through, so that no call of the
            // frame is left over when the sums are checked.
            a.DispatchPending();
        }
        for (var i = 0; i < 200; i++)
            Frame(i);
        timerSeen = countsSeen = picksSeen = 0;

        // The counter covers the current thread alone, and both readings come before the asserts,
        // which may allocate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            Frame(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(500.0, timerSeen);
        // The numbers 0 to 999 add up to 499500, and "Count" goes to both clients, which gives
        // 999000. "Pick" reaches a alone and so gives 499500.
        Assert.Equal(2 * 999 * 1000 / 2, countsSeen);
        Assert.Equal(999 * 1000 / 2, picksSeen);
        Assert.True(textsRight);
    }
}
