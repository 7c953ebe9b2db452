using Microsoft.Extensions.Logging;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rooms.Core;

namespace Quorvalen.Game.Rooms.InMemory;

/// <summary>
/// The room service inside one process: several game instances meet through one core, with no wire. Clients
/// send what the game made since the last frame at each <see cref="RoomClient.DispatchPending"/>, so two
/// instances stepped frame by frame see each other deterministically.
/// </summary>
public sealed class InMemoryRoomService : IDisposable, IAsyncDisposable
{
    /// <summary>Creates a service with <paramref name="limits"/> (by default no rates or timeouts) on the clock
    /// <paramref name="time"/> (the system's if null); with <paramref name="referees"/>, the rooms of the versions
    /// they referee are refereed matches.</summary>
    public InMemoryRoomService(RoomLimits? limits = null, ILogger? logger = null, TimeProvider? time = null, Quorvalen.Rooms.Core.Referees.IRefereeFactory? referees = null)
    {
        makeService = () => new RoomService(limits ?? RoomLimits.InProcess, logger: logger, time: time, referees: referees);
        Service = makeService();
    }

    private readonly Func<RoomService> makeService;
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<RoomClient, InMemoryUplink> uplinks = [];

    /// <summary>The core the clients meet in.</summary>
    public RoomService Service { get; private set; }

    /// <summary>A new client of this service; by default it sends once per frame.</summary>
    public RoomClient CreateClient(RoomClientOptions? options = null)
    {
        var uplink = new InMemoryUplink(() => Service);
        var client = new RoomClient(uplink, options ?? new RoomClientOptions { SendInterval = TimeSpan.Zero }, sendsOnDispatch: true);
        uplinks.Add(client, uplink);
        return client;
    }

    /// <summary>Cuts <paramref name="client"/>'s line as a lost network would; it may connect again.</summary>
    public void Cut(RoomClient client)
    {
        if (uplinks.TryGetValue(client, out var uplink))
            uplink.Cut();
    }

    /// <summary>
    /// Loses the server as a crash would: every line ends without a word, and what connects next meets a new server
    /// that knows none of the old rooms.
    /// </summary>
    public void LoseServer()
    {
        var old = Service;
        Service = makeService();
        foreach (var (_, uplink) in uplinks)
            uplink.Cut();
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
