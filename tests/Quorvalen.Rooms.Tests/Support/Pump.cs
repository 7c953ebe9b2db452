using System.Diagnostics;
using Quorvalen.Game.Rooms.Client;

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

    /// <summary>Like <see cref="Until"/>, for a condition that is found out asynchronously (a health check).</summary>
    public static async Task UntilAsync(Func<Task<bool>> condition, params RoomClient[] clients)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            foreach (var client in clients)
                client.DispatchPending();
            if (await condition())
                return;
            if (clock.Elapsed > Limit)
                Assert.Fail("Timed out waiting for the room service.");
            await Task.Delay(1);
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

    /// <summary>For checks that something does not happen: a ping round trip through every client, twice over,
    /// so that whatever the server was going to send any of them, in answer to anything sent before, has arrived
    /// and been dispatched. No clock is involved.</summary>
    public static void Settle(params RoomClient[] clients)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var client in clients)
            {
                var pongs = client.PongsReceived;
                client.PingNow();
                Until(() => client.PongsReceived > pongs, clients);
            }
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
