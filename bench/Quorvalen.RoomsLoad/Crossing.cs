using System.Diagnostics;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.SignalR;

namespace Quorvalen.RoomsLoad;

/// <summary>
/// Pairs of clients that start their search at the same instant, each pair in a pool of its own: how many pairs
/// meet (both in one room of two), with the service's join-or-create and with a join followed by a create on
/// failure, side by side in one run. A last round puts every client in one pool.
/// </summary>
internal static class Crossing
{
    public static async Task<int> RunAsync(LoadOptions options, RoomClientOptions clientOptions)
    {
        var pairs = options.CrossingPairs;
        foreach (var (name, atomic, sharedPool) in new[] { ("join-or-create", true, false), ("join, then create on failure", false, false), ("join-or-create, one pool", true, true) })
        {
            var met = 0;
            var rounds = options.CrossingRounds;
            var watch = Stopwatch.StartNew();
            for (var round = 0; round < rounds; round++)
                met += await RoundAsync(options, clientOptions, pairs, atomic, sharedPool, $"{name}-{round}-{Environment.ProcessId}");
            Console.WriteLine($"{name,-32} {met} of {pairs * rounds} pairs met ({rounds} rounds of {pairs} pairs started at once, {watch.Elapsed.TotalSeconds:F1} s)");
        }
        return 0;
    }

    private static async Task<int> RoundAsync(LoadOptions options, RoomClientOptions clientOptions, int pairs, bool atomic, bool sharedPool, string tag)
    {
        var clients = Enumerable.Range(0, pairs * 2).Select(_ => SignalRRoomClient.Create(options.ServerUrl, options.Protocol, clientOptions)).ToList();
        try
        {
            foreach (var client in clients)
            {
                client.AutoJoinLobby = false;
                client.Connect("1.2");
            }
            await Until(() => clients.All(c => c.IsConnected), clients);
            var searches = new List<(RoomClient Client, Dictionary<string, string> Mode, RoomOptions Room)>();
            for (var i = 0; i < clients.Count; i++)
            {
                var client = clients[i];
                var mode = new Dictionary<string, string> { ["ModeGame"] = sharedPool ? tag : $"{tag}-{i / 2}" };
                var room = new RoomOptions { MaxPlayers = 2, CustomProperties = mode, PropertiesListedInLobby = ["ModeGame"] };
                if (!atomic)
                    client.RandomJoinFailed += _ => client.CreateRoom(null, room);
                searches.Add((client, mode, room));
            }
            // Every search leaves in one step of the send loops, as close to one instant as one process gets.
            Parallel.ForEach(searches, search =>
            {
                var (client, mode, room) = search;
                if (atomic)
                    client.JoinRandomOrCreateRoom(mode, 2, MatchingMode.Serial, room);
                else
                    client.JoinRandomRoom(mode, 2, MatchingMode.Serial);
            });
            await Until(() => clients.All(c => c.InRoom), clients);
            // Let a late second player arrive before counting.
            var settle = Stopwatch.StartNew();
            while (settle.ElapsedMilliseconds < 300)
            {
                foreach (var client in clients)
                    client.DispatchPending();
                await Task.Delay(5);
            }
            if (sharedPool)
                return clients.Where(c => c.Players.Count == 2).GroupBy(c => c.RoomName).Count(g => g.Count() == 2);
            return Enumerable.Range(0, pairs).Count(p => clients[2 * p].RoomName == clients[(2 * p) + 1].RoomName && clients[2 * p].Players.Count == 2);
        }
        finally
        {
            await Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask()));
        }
    }

    private static async Task Until(Func<bool> condition, IReadOnlyList<RoomClient> clients)
    {
        var deadline = Stopwatch.StartNew();
        while (!condition())
        {
            foreach (var client in clients)
                client.DispatchPending();
            if (deadline.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException("clients did not get into rooms within 60 s");
            await Task.Delay(2);
        }
    }
}
