using Microsoft.Extensions.Logging;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rooms.Core;

namespace Quorvalen.Game.Rooms.InMemory;

/// <summary>
/// The room service inside one process: several game instances meet through one core, with no wire. Clients
/// send what the game made since the last frame at each <see cref="RoomClient.DispatchPending"/>, so two
/// instances stepped frame by frame see each other deterministically. It can also stand for a server that goes
/// away (<see cref="DropConnections"/>), that nothing answers at (<see cref="Unreachable"/>), that is lost with its
/// rooms (<see cref="LoseServer"/>), or for one player's lost line (<see cref="Cut"/>).
/// </summary>
public sealed class InMemoryRoomService : IDisposable, IAsyncDisposable
{
    private readonly List<InMemoryUplink> uplinks = [];
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<RoomClient, InMemoryUplink> uplinkOf = [];
    private readonly Func<RoomService> makeService;
    private volatile bool unreachable;

    /// <summary>Creates a service with <paramref name="limits"/> (by default no rates or timeouts) on the clock
    /// <paramref name="time"/> (the system's if null); with <paramref name="referees"/>, the rooms of the versions
    /// they referee are refereed matches.</summary>
    public InMemoryRoomService(RoomLimits? limits = null, ILogger? logger = null, TimeProvider? time = null, Quorvalen.Rooms.Core.Referees.IRefereeFactory? referees = null)
    {
        makeService = () => new RoomService(limits ?? RoomLimits.InProcess, logger: logger, time: time, referees: referees);
        Service = makeService();
    }

    /// <summary>What the service and its clients allocate on the threads that call them, apart.</summary>
    public InMemoryAllocationMeter Allocations { get; } = new();

    /// <summary>The core the clients meet in.</summary>
    public RoomService Service { get; private set; }

    /// <summary>While set, a connection attempt fails as one to an address where nothing answers.</summary>
    public bool Unreachable
    {
        get => unreachable;
        set => unreachable = value;
    }

    /// <summary>A new client of this service; by default it sends once per frame.</summary>
    public RoomClient CreateClient(RoomClientOptions? options = null)
    {
        var uplink = new InMemoryUplink(() => Service, () => unreachable, Allocations);
        lock (uplinks)
            uplinks.Add(uplink);
        var client = new RoomClient(uplink, options ?? new RoomClientOptions { SendInterval = TimeSpan.Zero }, sendsOnDispatch: true);
        uplinkOf.Add(client, uplink);
        return client;
    }

    /// <summary>The server goes away without a word: every open connection ends as lost, and its player leaves its
    /// room as when a transport dies. The service itself stays, so clients may connect again.</summary>
    public void DropConnections()
    {
        InMemoryUplink[] open;
        lock (uplinks)
            open = [.. uplinks];
        foreach (var uplink in open)
            uplink.Drop();
    }

    /// <summary>Cuts <paramref name="client"/>'s line as a lost network would; it may connect again.</summary>
    public void Cut(RoomClient client)
    {
        if (uplinkOf.TryGetValue(client, out var uplink))
            uplink.Drop();
    }

    /// <summary>
    /// Loses the server as a crash would: every line ends without a word, and what connects next meets a new server
    /// that knows none of the old rooms.
    /// </summary>
    public void LoseServer()
    {
        var old = Service;
        Service = makeService();
        DropConnections();
        old.Dispose();
    }

    /// <inheritdoc/>
    public void Dispose() => Service.Dispose();

    /// <inheritdoc/>
    public ValueTask DisposeAsync()
    {
        Dispose();
        return ValueTask.CompletedTask;
    }
}
