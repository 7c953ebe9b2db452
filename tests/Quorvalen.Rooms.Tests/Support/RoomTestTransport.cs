using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rooms.Core;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>One way of reaching a room service, so that the same tests run in memory and over SignalR.</summary>
public abstract class RoomTestTransport : IDisposable
{
    private readonly List<IDisposable> owned = [];

    /// <summary>Whether a wire carries the messages (so that their size can be broken).</summary>
    public abstract bool HasWire { get; }

    /// <summary>Whether both players of a pair are on one server (not so across servers sharing Redis).</summary>
    public virtual bool PairSharesServer => true;

    /// <summary>The core behind the transport.</summary>
    public abstract RoomService Service { get; }

    /// <summary>Closes every connection of every server, as a shutdown does.</summary>
    public virtual void CloseAll() => Service.CloseAll();

    /// <summary>Number of version strings that have rooms now, wherever rooms are kept.</summary>
    public virtual int LobbyCount => Assert.IsType<InProcessRoomStore>(Service.Store).LobbyCount;

    /// <summary>A client that the test owns until the transport is disposed.</summary>
    public RoomClient CreateClient(RoomClientOptions? options = null)
    {
        var client = NewClient(options);
        owned.Add(client);
        return client;
    }

    /// <summary>A connection that sends whatever the test wants, bypassing the client's own checks.</summary>
    public RawPeer CreateRawPeer() => Own(NewRawPeer());

    /// <summary>Disposes <paramref name="item"/> with the transport.</summary>
    protected T Own<T>(T item)
        where T : IDisposable
    {
        owned.Add(item);
        return item;
    }

    /// <inheritdoc/>
    public virtual void Dispose()
    {
        foreach (var item in Enumerable.Reverse(owned))
            item.Dispose();
        GC.SuppressFinalize(this);
    }

    protected abstract RoomClient NewClient(RoomClientOptions? options);

    protected abstract RawPeer NewRawPeer();
}
