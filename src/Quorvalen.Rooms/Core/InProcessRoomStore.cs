using System.Collections.Concurrent;
using System.Security.Cryptography;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Core;

/// <summary>Keeps every room in this process, one lobby per version string that has rooms.</summary>
public sealed class InProcessRoomStore : IRoomStore
{
    private readonly ConcurrentDictionary<string, Lobby> lobbies = new(StringComparer.Ordinal);
    private readonly RoomLimits limits;
    private readonly ServerMessagePool messages = new();
    private long nextOrder;

    /// <summary>Creates an empty store whose rooms keep their buffers within <paramref name="limits"/>.</summary>
    public InProcessRoomStore(RoomLimits limits) => this.limits = limits;

    /// <summary>Number of version strings that have rooms now.</summary>
    public int LobbyCount => lobbies.Count;

    /// <inheritdoc/>
    public void JoinRandom(PlayerSession player, RandomJoinQuery query)
    {
        // A lobby is made only by creating a room, so joins with made-up versions leave nothing behind.
        var joined = InLobby(player, create: false, lobby => TryJoin(lobby, player, query));
        if (!joined)
            player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.RandomJoinFailed, Code = ErrorCodes.NoMatchFound });
    }

    /// <inheritdoc/>
    public void Create(PlayerSession player, RoomCreation creation) =>
        InLobby(player, create: true, lobby => CreateIn(lobby, player, creation));

    /// <inheritdoc/>
    public void JoinOrCreate(PlayerSession player, RandomJoinQuery query, RoomCreation creation) =>
        InLobby(player, create: true, lobby =>
        {
            if (TryJoin(lobby, player, query))
                return true;
            // The failed join and the creation happen under one lock: a second searcher cannot slip between them.
            player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.RandomJoinFailed, Code = ErrorCodes.NoMatchFound });
            return CreateIn(lobby, player, creation);
        });

    /// <inheritdoc/>
    public void JoinOrCreateNamed(PlayerSession player, RoomCreation creation) =>
        InLobby(player, create: true, lobby =>
        {
            var name = creation.Name ?? throw new ArgumentException("A named join needs a name.", nameof(creation));
            if (!lobby.RoomsByName.TryGetValue(name, out var room))
                return CreateIn(lobby, player, creation with { IsVisible = false });
            if (!room.IsOpen || room.IsEmpty || room.Count >= room.MaxPlayers || room.MaxPlayers != creation.MaxPlayers)
            {
                player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.CreateRoomFailed, Code = ErrorCodes.RoomNameTaken });
                return false;
            }
            room.Add(player);
            lobby.Refresh(room);
            return true;
        });

    /// <inheritdoc/>
    public void SetOpen(PlayerSession player, bool isOpen) =>
        InLobby(player, create: false, lobby =>
        {
            if (player.RoomName is not { } name || !lobby.RoomsByName.TryGetValue(name, out var room))
                return false;
            lock (room.Gate)
                room.IsOpen = isOpen;
            lobby.Refresh(room);
            return true;
        });

    /// <inheritdoc/>
    public void Leave(PlayerSession player, bool tellLeaver) =>
        InLobby(player, create: false, lobby =>
        {
            if (player.RoomName is not { } name || !lobby.RoomsByName.TryGetValue(name, out var room))
                return false;
            room.Remove(player, tellLeaver);
            if (room.IsEmpty)
                lobby.RoomsByName.Remove(name);
            lobby.Refresh(room);
            return true;
        });

    /// <inheritdoc/>
    public string? SendCall(PlayerSession player, WireCall call) =>
        player.StoreHandle is Room room ? room.Send(player, call, limits) : ErrorCodes.NotInRoom;

    /// <summary>Runs <paramref name="action"/> under the lock of the player's lobby and drops the lobby when it is
    /// left without rooms. False when there is no lobby (and <paramref name="create"/> is off) or the action says so.</summary>
    private bool InLobby(PlayerSession player, bool create, Func<Lobby, bool> action)
    {
        while (true)
        {
            Lobby? lobby;
            if (create)
                lobby = lobbies.GetOrAdd(player.Version, _ => new Lobby());
            else if (!lobbies.TryGetValue(player.Version, out lobby))
                return false;
            lock (lobby.Gate)
            {
                // Dropped between the lookup and the lock: a fresh lobby may stand in its place.
                if (lobby.IsRetired)
                    continue;
                var result = action(lobby);
                if (lobby.RoomsByName.Count == 0)
                {
                    lobby.IsRetired = true;
                    lobbies.TryRemove(new KeyValuePair<string, Lobby>(player.Version, lobby));
                }
                return result;
            }
        }
    }

    private static bool TryJoin(Lobby lobby, PlayerSession player, RandomJoinQuery query)
    {
        var room = Pick(lobby, query);
        if (room == null)
            return false;
        room.Add(player);
        lobby.Refresh(room);
        return true;
    }

    private bool CreateIn(Lobby lobby, PlayerSession player, RoomCreation creation)
    {
        var name = creation.Name ?? Guid.NewGuid().ToString("N");
        if (lobby.RoomsByName.ContainsKey(name))
        {
            player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.CreateRoomFailed, Code = ErrorCodes.RoomNameTaken });
            return false;
        }
        var room = new Room(name, Interlocked.Increment(ref nextOrder), creation, messages);
        lobby.RoomsByName.Add(name, room);
        room.Add(player);
        lobby.Refresh(room);
        return true;
    }

    private static Room? Pick(Lobby lobby, RandomJoinQuery query)
    {
        switch (query.Mode)
        {
            case JoinMatching.Serial:
                var after = lobby.Joinable.FirstOrDefault(r => r.Order > lobby.SerialCursor && r.Fits(query))
                    ?? lobby.Joinable.FirstOrDefault(r => r.Fits(query));
                if (after != null)
                    lobby.SerialCursor = after.Order;
                return after;
            case JoinMatching.Random:
                var fitting = lobby.Joinable.Where(r => r.Fits(query)).ToList();
                return fitting.Count == 0 ? null : fitting[RandomNumberGenerator.GetInt32(fitting.Count)];
            default:
                return lobby.Joinable.FirstOrDefault(r => r.Fits(query));
        }
    }
}
