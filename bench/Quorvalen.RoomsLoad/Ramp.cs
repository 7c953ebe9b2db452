using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.SignalR;

namespace Quorvalen.RoomsLoad;

/// <summary>Connects the simulated clients in pairs: one creates a room, the other joins one at random.</summary>
internal static class Ramp
{
    public static async Task<List<RoomClient>> ConnectAsync(LoadOptions options, RoomClientOptions clientOptions)
    {
        var clients = new RoomClient[options.Clients];
        using var gate = new SemaphoreSlim(200);
        var done = 0;
        var tasks = Enumerable.Range(0, options.Clients / 2).Select(async pair =>
        {
            await gate.WaitAsync();
            try
            {
                var urls = options.ServerUrls;
                // Pairs 0..N-1 stay on one server each, the next N span to the next server, and so on: every server
                // gets as many clients, and half the rooms span two servers.
                var home = pair % urls.Length;
                var creator = SignalRRoomClient.Create(urls[home], options.Protocol, clientOptions);
                var away = options.LocalPairs ? 0 : pair / urls.Length % 2;
                var joiner = SignalRRoomClient.Create(urls[(home + away) % urls.Length], options.Protocol, clientOptions);
                clients[pair * 2] = creator;
                clients[(pair * 2) + 1] = joiner;
                // Each pair matches on a key of its own, so that it meets across the servers chosen for it.
                await JoinAsync(creator, joiner, new Dictionary<string, string> { ["ModeGame"] = options.Pool, ["Pair"] = pair.ToString(System.Globalization.CultureInfo.InvariantCulture) });
                var now = Interlocked.Increment(ref done);
                if (now % 1000 == 0)
                    Console.WriteLine($"  {now * 2} clients in rooms");
            }
            finally
            {
                gate.Release();
            }
        });
        await Task.WhenAll(tasks);
        return [.. clients];
    }

    /// <summary>Two fresh clients in one room of their own pool.</summary>
    public static async Task<RoomClient[]> ConnectPairAsync(LoadOptions options, RoomClientOptions clientOptions, string pool)
    {
        var pair = new RoomClient[] { SignalRRoomClient.Create(options.ServerUrl, options.Protocol, clientOptions), SignalRRoomClient.Create(options.ServerUrl, options.Protocol, clientOptions) };
        await JoinAsync(pair[0], pair[1], new Dictionary<string, string> { ["ModeGame"] = pool });
        return pair;
    }

    private static async Task JoinAsync(RoomClient creator, RoomClient joiner, Dictionary<string, string> gameMode)
    {
        var joinFailed = false;
        joiner.RandomJoinFailed += _ => joinFailed = true;
        foreach (var client in new[] { creator, joiner })
        {
            client.AutoJoinLobby = false;
            client.Connect("1.2");
        }
        await Until(() => creator.IsConnected && joiner.IsConnected, creator, joiner);
        creator.CreateRoom(null, new RoomOptions { MaxPlayers = 2, CustomProperties = gameMode, PropertiesListedInLobby = [.. gameMode.Keys] });
        await Until(() => creator.InRoom, creator, joiner);
        while (!joiner.InRoom)
        {
            joinFailed = false;
            joiner.JoinRandomRoom(gameMode, 2, MatchingMode.FillRoom);
            await Until(() => joiner.InRoom || joinFailed, creator, joiner);
            if (!joiner.InRoom)
                await Task.Delay(50);
        }
    }

    public static async Task Until(Func<bool> condition, params RoomClient[] clients)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            foreach (var client in clients)
                client.DispatchPending();
            if (condition())
                return;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("a client did not get into a room within 60 s: " + string.Join(", ", clients.Select(c => c.StateName)));
            await Task.Delay(5);
        }
    }
}
