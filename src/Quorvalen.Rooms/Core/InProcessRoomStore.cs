using System.Collections.Concurrent;
using Quorvalen.Game.Platform;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Core;

/// <summary>Keeps every room in this process, one lobby per version string.</summary>
public sealed class InProcessRoomStore : IRoomStore
{
    private readonly ConcurrentDictionary<string, Lobby> lobbies = new(StringComparer.Ordinal);
    private readonly int maxBufferedCalls;
    private long nextOrder;

    /// <summary>Creates an empty store that keeps at most <paramref name="maxBufferedCalls"/> buffered calls per room.</summary>
    public InProcessRoomStore(int maxBufferedCalls = 1000) => this.maxBufferedCalls = maxBufferedCalls;

    /// <inheritdoc/>
    public void JoinRandom(PlayerSession player, RandomJoinQuery query)
    {
        var lobby = LobbyOf(player);
        lock (lobby.Gate)
        {
            var room = Pick(lobby, query);
            if (room == null)
            {
                player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.RandomJoinFailed, Code = ErrorCodes.NoMatchFound });
                return;
            }
            room.Add(player);
            lobby.Refresh(room);
        }
    }

    /// <inheritdoc/>
    public void Create(PlayerSession player, RoomCreation creation)
    {
        var lobby = LobbyOf(player);
        lock (lobby.Gate)
        {
            var name = creation.Name ?? Guid.NewGuid().ToString("N");
            if (lobby.RoomsByName.ContainsKey(name))
            {
                player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.CreateRoomFailed, Code = ErrorCodes.RoomNameTaken });
                return;
            }
            var room = new Room(name, Interlocked.Increment(ref nextOrder), creation);
            lobby.RoomsByName.Add(name, room);
            room.Add(player);
            lobby.Refresh(room);
        }
    }

    /// <inheritdoc/>
    public void SetOpen(PlayerSession player, bool isOpen)
    {
        var lobby = LobbyOf(player);
        lock (lobby.Gate)
        {
            if (player.RoomName is { } name && lobby.RoomsByName.TryGetValue(name, out var room))
            {
                lock (room.Gate)
                    room.IsOpen = isOpen;
                lobby.Refresh(room);
            }
        }
    }

    /// <inheritdoc/>
    public void Leave(PlayerSession player, bool tellLeaver)
    {
        var lobby = LobbyOf(player);
        lock (lobby.Gate)
        {
            if (player.RoomName is not { } name || !lobby.RoomsByName.TryGetValue(name, out var room))
                return;
            room.Remove(player, tellLeaver);
            if (room.IsEmpty)
                lobby.RoomsByName.Remove(name);
            lobby.Refresh(room);
        }
    }

    /// <inheritdoc/>
    public string? SendCall(PlayerSession player, WireCall call)
    {
        return player.StoreHandle is Room room ? room.Send(player, call, maxBufferedCalls) : ErrorCodes.NotInRoom;
    }

    private Lobby LobbyOf(PlayerSession player) => lobbies.GetOrAdd(player.Version, _ => new Lobby());

    private static Room? Pick(Lobby lobby, RandomJoinQuery query)
    {
        switch (query.Mode)
        {
            case MatchingMode.Serial:
                var after = lobby.Joinable.FirstOrDefault(r => r.Order > lobby.SerialCursor && r.Fits(query))
                    ?? lobby.Joinable.FirstOrDefault(r => r.Fits(query));
                if (after != null)
                    lobby.SerialCursor = after.Order;
                return after;
            case MatchingMode.Random:
                var fitting = lobby.Joinable.Where(r => r.Fits(query)).ToList();
                return fitting.Count == 0 ? null : fitting[System.Random.Shared.Next(fitting.Count)];
            default:
                return lobby.Joinable.FirstOrDefault(r => r.Fits(query));
        }
    }
}
