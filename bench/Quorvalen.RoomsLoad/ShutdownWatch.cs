/*
 * Fills rooms with pairs of clients, then tallies the cause each client reports when its
 * connection ends. All three waits go through Until, which also dispatches the clients' pending
 * work, as no driver thread runs here. A wait that passes its limit throws, so the tally is
 * printed only once every client has a cause.
 */
using System.Diagnostics;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.SignalR;

namespace Quorvalen.RoomsLoad;

/// <summary>
/// Connects clients, two to a room, says so, then waits for the server to go away and counts how each client
/// learnt it: the shutdown notice, or a bare loss of the connection. Send the server SIGTERM meanwhile.
/// </summary>
internal static class ShutdownWatch
{
    public static async Task<int> RunAsync(LoadOptions options, RoomClientOptions clientOptions)
    {
        var clients = Enumerable.Range(0, options.WatchShutdown).Select(_ => SignalRRoomClient.Create(options.ServerUrl, options.Protocol, clientOptions)).ToList();
        var causes = new RoomDisconnectCause[clients.Count];
        for (var i = 0; i < clients.Count; i++)
        {
            // A copy for each pass: the handlers run later and would otherwise all see the loop
            // variable's final value, which is past the end of causes.
            var index = i;
            clients[i].Disconnected += cause => causes[index] = cause;
            clients[i].ConnectionFailed += cause => causes[index] = cause;
            clients[i].AutoJoinLobby = false;
            clients[i].Connect("1.2");
        }
        await Until(() => clients.All(c => c.IsConnected), clients, TimeSpan.FromSeconds(60));
        // The process id keeps these clients from being matched with those of another run on the
        // same server.
        var mode = new Dictionary<string, string> { ["ModeGame"] = "Shutdown" + Environment.ProcessId };
        foreach (var client in clients)
            client.JoinRandomOrCreateRoom(mode, 2, MatchingMode.Serial, new RoomOptions { MaxPlayers = 2, CustomProperties = mode, PropertiesListedInLobby = ["ModeGame"] });
        await Until(() => clients.All(c => c.InRoom), clients, TimeSpan.FromSeconds(60));
        Console.WriteLine($"{clients.Count} clients connected and in rooms");
        await Until(() => causes.All(c => c != RoomDisconnectCause.None), clients, TimeSpan.FromMinutes(5));
        foreach (var group in causes.GroupBy(c => c).OrderBy(g => g.Key))
            Console.WriteLine($"  {group.Key}: {group.Count()} of {clients.Count}");
        await Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask()));
        return 0;
    }

    private static async Task Until(Func<bool> condition, IReadOnlyList<RoomClient> clients, TimeSpan limit)
    {
        // The condition is tested before the limit, so one that already holds returns without
        // dispatching anything.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            foreach (var client in clients)
                client.DispatchPending();
            if (watch.Elapsed > limit)
                throw new TimeoutException("gave up waiting");
            await Task.Delay(2);
        }
    }
}
