using System.Diagnostics;
using Quorvalen.Rooms.Client;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>Runs the clients' between-frame dispatch until something holds.</summary>
public static class Pump
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    /// <summary>Dispatches every client, again and again, until <paramref name="condition"/> holds; fails after 10 s.</summary>
    public static void Until(Func<bool> condition, params RoomClient[] clients)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            foreach (var client in clients)
                client.DispatchPending();
            if (condition())
                return;
            if (clock.Elapsed > Limit)
                Assert.Fail("Timed out waiting for the room service.");
            Thread.Sleep(1);
        }
    }

    /// <summary>Like <see cref="Until"/>, dispatching the clients in parallel (each from one thread at a time).</summary>
    public static void UntilInParallel(Func<bool> condition, IReadOnlyList<RoomClient> clients)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Parallel.ForEach(clients, client => client.DispatchPending());
            if (condition())
                return;
            if (clock.Elapsed > Limit)
                Assert.Fail("Timed out waiting for the room service.");
            Thread.Sleep(1);
        }
    }

    /// <summary>Dispatches the clients for a short while, for checks that something does not happen.</summary>
    public static void Settle(params RoomClient[] clients)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 150)
        {
            foreach (var client in clients)
                client.DispatchPending();
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits for a condition that needs no dispatch (raw peers); fails after 10 s.</summary>
    public static void Wait(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Limit)
                Assert.Fail("Timed out waiting for the room service.");
            Thread.Sleep(1);
        }
    }
}
