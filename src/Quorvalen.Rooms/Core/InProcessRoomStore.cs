using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvalen.Rooms.Core.Referees;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Core;

/// <summary>Keeps every room in this process, one lobby per version string that has rooms.</summary>
public sealed class InProcessRoomStore : IRoomStore
{
    private readonly ConcurrentDictionary<string, Lobby> lobbies = new(StringComparer.Ordinal);
    private readonly RoomLimits limits;
    private readonly ServerMessagePool messages = new();
    private readonly RefereeDesk? desk;
    private long nextOrder;

    /// <summary>Creates an empty store whose rooms keep their buffers within <paramref name="limits"/>. With
    /// <paramref name="referees"/>, the rooms of the versions it names are refereed, their deadlines kept on
    /// <paramref name="time"/> (the system's clock if null).</summary>
    public InProcessRoomStore(RoomLimits limits, IRefereeFactory? referees = null, TimeProvider? time = null, ILogger? logger = null)
    {
        this.limits = limits;
        if (referees != null)
            desk = new RefereeDesk(referees, time ?? TimeProvider.System, logger ?? NullLogger.Instance, Tick);
    }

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
    public void JoinOrCreate(PlayerSession player, RandomJoinQuery query, RoomCreation creation)
    {
        // A refereed room is made with its referee's seats only: refused before any join, as a malformed request.
        if (desk?.Referees.For(player.Version) is { } referee && creation.MaxPlayers != referee.Seats)
        {
            player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.RandomJoinFailed, Code = ErrorCodes.InvalidControl });
            return;
        }
        InLobby(player, create: true, lobby =>
        {
            if (TryJoin(lobby, player, query))
                return true;
            // The failed join and the creation happen under one lock: a second searcher cannot slip between them.
            player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.RandomJoinFailed, Code = ErrorCodes.NoMatchFound });
            return CreateIn(lobby, player, creation);
        });
    }

    /// <inheritdoc/>
    public void JoinOrCreateNamed(PlayerSession player, RoomCreation creation) =>
        InLobby(player, create: true, lobby =>
        {
            var name = creation.Name ?? throw new ArgumentException("A named join needs a name.", nameof(creation));
            if (!lobby.RoomsByName.TryGetValue(name, out var room))
                return CreateIn(lobby, player, creation with { IsVisible = false });
            // A refereed room whose match is over takes nobody, and says so by refusing the seat.
            var joined = room.IsOpen && !room.IsEmpty && room.Count < room.MaxPlayers && room.MaxPlayers == creation.MaxPlayers && room.Add(player);
            if (!joined)
            {
                player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.CreateRoomFailed, Code = ErrorCodes.RoomNameTaken });
                return false;
            }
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
            Tidy(lobby, room);
            return true;
        });

    /// <inheritdoc/>
    public string? SendCall(PlayerSession player, WireCall call)
    {
        if (player.StoreHandle is not Room room)
            return ErrorCodes.NotInRoom;
        return room.IsRefereed ? SendRefereed(room, player, call) : room.Send(player, call, limits);
    }

    // Apart from the plain road, and with what it needs in a struct: a lambda's captures would be made on every call
    // of every refereed match.
    private string? SendRefereed(Room room, PlayerSession player, WireCall call)
    {
        var send = new RefereedSend(room, player, call, limits);
        InLobby(room.Version, create: false, ref send, static (Lobby lobby, ref RefereedSend s) =>
        {
            s.Refusal = s.Room.Send(s.Player, s.Call, s.Limits);
            Tidy(lobby, s.Room);
            return true;
        });
        return send.Refusal;
    }

    /// <inheritdoc/>
    public void Resume(PlayerSession player, string token)
    {
        var hash = ResumeTokens.Hash(token);
        if (desk == null)
        {
            player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.Error, Code = ErrorCodes.MatchGone });
            return;
        }
        if (desk.Verdicts.TryGet(hash, out var verdict))
        {
            player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.Error, Code = ErrorCodes.MatchOver });
            foreach (var call in verdict)
                player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.Call, Actor = ServiceActor.Number, Call = call });
            return;
        }
        var resumed = desk.Seats.TryGetValue(hash, out var held) && held.Room.Version == player.Version
            && InLobby(player.Version, create: false, lobby =>
            {
                if (!lobby.RoomsByName.TryGetValue(held.Room.Name, out var room) || room != held.Room || !room.Resume(player, held.Seat, hash))
                    return false;
                Tidy(lobby, room);
                return true;
            });
        if (!resumed)
            player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.Error, Code = ErrorCodes.MatchGone });
    }

    // Every deadline of every refereed match comes here: the room goes as the state, so nothing is captured.
    private void Tick(Room room) =>
        InLobby(room.Version, create: false, ref room, static (Lobby lobby, ref Room room) =>
        {
            if (!lobby.RoomsByName.TryGetValue(room.Name, out var current) || current != room)
                return false;
            room.Tick();
            Tidy(lobby, room);
            return true;
        });

    /// <summary>After a refereed room's step: a room left empty goes, and the lobby's list of joinable rooms follows.</summary>
    private static void Tidy(Lobby lobby, Room room)
    {
        if (room.IsEmpty && lobby.RoomsByName.Remove(room.Name))
            room.Retire();
        lobby.Refresh(room);
    }

    /// <summary>Runs <paramref name="action"/> under the lock of the player's lobby and drops the lobby when it is
    /// left without rooms. False when there is no lobby (and <paramref name="create"/> is off) or the action says so.</summary>
    private bool InLobby(PlayerSession player, bool create, Func<Lobby, bool> action) => InLobby(player.Version, create, action);

    private bool InLobby(string version, bool create, Func<Lobby, bool> action) =>
        InLobby(version, create, ref action, static (Lobby lobby, ref Func<Lobby, bool> action) => action(lobby));

    private bool InLobby<TState>(string version, bool create, ref TState state, LobbyStep<TState> action)
    {
        while (true)
        {
            Lobby? lobby;
            if (create)
                lobby = lobbies.GetOrAdd(version, _ => new Lobby());
            else if (!lobbies.TryGetValue(version, out lobby))
                return false;
            lock (lobby.Gate)
            {
                // Dropped between the lookup and the lock: a fresh lobby may stand in its place.
                if (lobby.IsRetired)
                    continue;
                var result = action(lobby, ref state);
                if (lobby.RoomsByName.Count == 0)
                {
                    lobby.IsRetired = true;
                    lobbies.TryRemove(new KeyValuePair<string, Lobby>(version, lobby));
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
        var joined = room.Add(player);
        lobby.Refresh(room);
        return joined;
    }

    private bool CreateIn(Lobby lobby, PlayerSession player, RoomCreation creation)
    {
        var referee = desk?.Referees.For(player.Version);
        if (referee != null && creation.MaxPlayers != referee.Seats)
        {
            player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.CreateRoomFailed, Code = ErrorCodes.InvalidControl });
            return false;
        }
        var name = creation.Name ?? Guid.NewGuid().ToString("N");
        if (lobby.RoomsByName.ContainsKey(name))
        {
            player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.CreateRoomFailed, Code = ErrorCodes.RoomNameTaken });
            return false;
        }
        var room = new Room(name, player.Version, Interlocked.Increment(ref nextOrder), creation, messages, referee, desk);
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

    private delegate bool LobbyStep<TState>(Lobby lobby, ref TState state);

    private struct RefereedSend(Room room, PlayerSession player, WireCall call, RoomLimits limits)
    {
        public readonly Room Room = room;
        public readonly PlayerSession Player = player;
        public readonly WireCall Call = call;
        public readonly RoomLimits Limits = limits;
        public string? Refusal = ErrorCodes.NotInRoom;
    }
}
