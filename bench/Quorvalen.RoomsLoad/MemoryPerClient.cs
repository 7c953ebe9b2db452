using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.SignalR;

namespace Quorvalen.RoomsLoad;

/// <summary>
/// The server's resident memory grown by N greeted, idle connections, then by putting them two to a room:
/// bytes per idle connection and per room of two. Each step settles (pings keep the clients alive) before it
/// is read, and the figures are differences, so what the server held before is left out.
/// </summary>
internal static class MemoryPerClient
{
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(8);

    public static async Task<int> RunAsync(LoadOptions options, RoomClientOptions clientOptions)
    {
        // The readings come from /proc, so the server must run on this machine; ServerPid is 0
        // when no --server-pid was given.
        if (options.ServerPid <= 0)
            throw new ArgumentException("--memory needs --server-pid");
        // LoadOptions.Parse rounds this down to an even number (7 becomes 6), so each even index
        // has a partner at the next odd one.
        var n = options.MemoryClients;
        var before = ProcessStats.MemoryMb(options.ServerPid, "VmRSS");
        var clients = new RoomClient[n];
        // At most 200 clients are connecting at once; a slot is freed when its client is
        // connected, not when it closes.
        using (var gate = new SemaphoreSlim(200))
        {
            await Task.WhenAll(Enumerable.Range(0, n).Select(async i =>
            {
                await gate.WaitAsync();
                try
                {
                    var client = SignalRRoomClient.Create(options.ServerUrl, options.Protocol, clientOptions);
                    client.AutoJoinLobby = false;
                    client.Connect("1.2");
                    // Each task writes only its own slot, so the array needs no lock and is full
                    // once WhenAll returns.
                    clients[i] = client;
                    await Until(() => client.IsConnected, client);
                }
                finally
                {
                    gate.Release();
                }
            }));
        }
        await SettleAsync(clients);
        var idle = ProcessStats.MemoryMb(options.ServerPid, "VmRSS");
        Console.WriteLine($"{n} idle connections: server resident {before:F1} -> {idle:F1} MB");
        if (options.MemoryPause)
        {
            Console.WriteLine("idle step settled; waiting 20 s for a heap dump");
            await SettleAsync(clients, TimeSpan.FromSeconds(20));
        }

        // The process id in the value keeps these clients from matching rooms made by another run
        // on the same server.
        var mode = new Dictionary<string, string> { ["ModeGame"] = "Memory" + Environment.ProcessId };
        for (var p = 0; p < n / 2; p++)
        {
            var room = new RoomOptions { MaxPlayers = 2, CustomProperties = mode, PropertiesListedInLobby = ["ModeGame"] };
            clients[2 * p].CreateRoom(null, room);
        }
        // Every creator must be in its room before the others ask, as a random join can only find
        // a room that exists.
        await Until(() => clients.Where((_, i) => i % 2 == 0).All(c => c.InRoom), clients);
        for (var p = 0; p < n / 2; p++)
            clients[(2 * p) + 1].JoinRandomRoom(mode, 2, MatchingMode.FillRoom);
        await Until(() => clients.All(c => c.InRoom), clients);
        var view = new RemoteCallHandlerTable().Add("HandleTurnGame", _ => { }).Add("HandleCountMoves", _ => { });
        foreach (var client in clients)
        {
            client.RegisterView(1, view);
            // What a match keeps in its room's buffer: two small buffered calls per player.
            client.SendCall(1, "HandleTurnGame", RoomTargets.AllBuffered);
            client.SendCall(1, "HandleCountMoves", RoomTargets.AllBuffered, 1);
        }
        await SettleAsync(clients);
        var paired = ProcessStats.MemoryMb(options.ServerPid, "VmRSS");
        if (options.MemoryPause)
        {
            Console.WriteLine("paired step settled; waiting 20 s for a heap dump");
            await SettleAsync(clients, TimeSpan.FromSeconds(20));
        }
        // Shows whether the per-room figure can be believed: it divides by n / 2, which is right
        // only when all n clients are in full rooms.
        var inRooms = clients.Count(c => c.InRoom && c.Players.Count == 2);
        Console.WriteLine($"{n / 2} rooms of two ({inRooms} clients in full rooms): server resident {idle:F1} -> {paired:F1} MB");
        // Megabytes to kilobytes per client: growth of 50 MB over 1000 clients prints 51.2 KB.
        Console.WriteLine($"per idle connection        {(idle - before) * 1024 * 1024 / n / 1024:F1} KB");
        Console.WriteLine($"per room of two            {(paired - idle) * 1024 * 1024 / (n / 2) / 1024:F1} KB (beyond its two connections)");
        // VmHWM is the peak over the process's whole life, so it may date from before this run.
        Console.WriteLine($"server memory peak         {ProcessStats.MemoryMb(options.ServerPid, "VmHWM"):F0} MB");
        await Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask()));
        return 0;
    }

    private static Task SettleAsync(IReadOnlyList<RoomClient> clients) => SettleAsync(clients, Settle);

    private static async Task SettleAsync(IReadOnlyList<RoomClient> clients, TimeSpan span)
    {
        var end = BenchClock.Now + span.TotalSeconds;
        while (BenchClock.Now < end)
        {
            foreach (var client in clients)
                client.DispatchPending();
            await Task.Delay(50);
        }
    }

    /// <summary>
    /// Tests the condition before dispatching, so it returns at once when already met. Each call
    /// has its own 120 s limit.
    /// </summary>
    private static async Task Until(Func<bool> condition, params RoomClient[] clients)
    {
        var end = BenchClock.Now + 120;
        while (!condition())
        {
            foreach (var client in clients)
                client.DispatchPending();
            if (BenchClock.Now > end)
                throw new TimeoutException("clients did not get where they were sent within 120 s");
            await Task.Delay(20);
        }
    }
}
