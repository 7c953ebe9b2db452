using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Core;

/// <summary>
/// One room of the in-process store. Membership and flags change only under the lobby's lock (so the lobby
/// can keep its list of joinable rooms exact); member list and buffer are also guarded by <see cref="Gate"/>
/// so that calls, which take only the room's lock, see a consistent room and go out in order. A refereed room
/// (see Room.Refereed.cs) takes the lobby's lock for its calls too, since any of its steps may free seats.
/// </summary>
internal sealed partial class Room
{
    private readonly List<PlayerSession> members = [];
    private readonly List<(int Actor, ServerMessage Message, int Bytes)> buffer = [];
    private int bufferedBytes;
    private readonly ServerMessagePool messages;
    private int nextActor = 1;

    public Room(string name, string version, long order, RoomCreation creation, ServerMessagePool messages, Referees.IRoomReferee? referee = null, Referees.RefereeDesk? desk = null)
    {
        this.messages = messages;
        Name = name;
        Version = version;
        Order = order;
        MaxPlayers = creation.MaxPlayers;
        IsOpen = creation.IsOpen;
        IsVisible = creation.IsVisible;
        Properties = new Dictionary<string, string>(creation.Properties, StringComparer.Ordinal);
        ListedKeys = new HashSet<string>(creation.ListedKeys, StringComparer.Ordinal);
        if (referee != null && desk != null)
        {
            this.referee = referee;
            this.desk = desk;
            seats = new Seat[MaxPlayers];
            for (var i = 0; i < seats.Length; i++)
                seats[i] = new Seat();
            Apply(referee.Open(desk.Now()));
        }
    }

    public object Gate { get; } = new();
    public string Name { get; }
    public string Version { get; }
    public long Order { get; }
    public byte MaxPlayers { get; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; }
    public Dictionary<string, string> Properties { get; }
    public HashSet<string> ListedKeys { get; }
    public int MasterActor { get; private set; }
    public int Count => referee != null ? TakenSeats : members.Count;
    public bool IsEmpty => Count == 0;

    /// <summary>Whether any random join could take this room, before looking at the query.</summary>
    public bool IsJoinable => IsOpen && IsVisible && !over && Count > 0 && Count < MaxPlayers;

    public bool Fits(RandomJoinQuery query)
    {
        if (!IsJoinable || (query.ExpectedMaxPlayers != 0 && query.ExpectedMaxPlayers != MaxPlayers))
            return false;
        foreach (var (key, value) in query.ExpectedProperties)
        {
            if (!ListedKeys.Contains(key) || !Properties.TryGetValue(key, out var actual) || actual != value)
                return false;
        }
        return true;
    }

    /// <summary>Adds the player and tells everyone; the joiner gets the room, then the buffered calls. False when a
    /// refereed room can take nobody now.</summary>
    public bool Add(PlayerSession player)
    {
        if (referee != null)
            return TakeSeat(player);
        lock (Gate)
        {
            var actor = nextActor++;
            if (members.Count == 0)
                MasterActor = actor;
            var entered = new ServerMessage { Kind = ServerMessageKind.PlayerEntered, Actor = actor };
            foreach (var member in members)
                member.Sink.Deliver(entered);
            members.Add(player);
            player.RoomName = Name;
            player.Actor = actor;
            player.StoreHandle = this;
            player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.JoinedRoom, Room = Snapshot(actor) });
            foreach (var (_, message, _) in buffer)
            {
                ServerMessagePool.Hold(message);
                player.Sink.Deliver(message);
            }
        }
        return true;
    }

    /// <summary>Takes the player out: on purpose (<paramref name="tellLeaver"/>, the leaver hears it) or because its
    /// connection ended. A refereed room holds the seat of a lost connection for its referee to decide.</summary>
    public void Remove(PlayerSession player, bool tellLeaver)
    {
        if (referee != null)
        {
            Vacate(player, tellLeaver);
            return;
        }
        lock (Gate)
        {
            if (!members.Remove(player))
                return;
            var actor = player.Actor;
            Detach(player);
            DropBuffered(actor);
            if (tellLeaver)
                player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.LeftRoom });
            TellLeft(actor);
        }
    }

    private int NextMaster() => referee != null ? SeatedActors()[0] : members[0].Actor;

    private static void Detach(PlayerSession player)
    {
        player.RoomName = null;
        player.Actor = 0;
        player.StoreHandle = null;
    }

    /// <summary>Tells the members that <paramref name="actor"/> left, and who is master now if it was. Under <see cref="Gate"/>.</summary>
    private void TellLeft(int actor)
    {
        if (IsEmpty)
            return;
        var left = new ServerMessage { Kind = ServerMessageKind.PlayerLeft, Actor = actor };
        ServerMessage? master = null;
        if (actor == MasterActor)
        {
            MasterActor = NextMaster();
            master = new ServerMessage { Kind = ServerMessageKind.MasterChanged, Actor = MasterActor };
        }
        foreach (var member in members)
        {
            if (member.ShuttingDown)
                continue;
            member.Sink.Deliver(left);
            if (master != null)
                member.Sink.Deliver(master);
        }
    }

    /// <summary>Delivers the call to the other members and keeps it when buffered; null, or why it was refused.</summary>
    public string? Send(PlayerSession sender, WireCall call, RoomLimits limits)
    {
        if (referee != null)
            return Referee(sender, call);
        lock (Gate)
        {
            if (sender.RoomName != Name)
                return ErrorCodes.NotInRoom;
            var bytes = 0;
            if (call.Targets >= 2)
            {
                bytes = MessageSize.Of(call);
                if (buffer.Count >= limits.MaxBufferedCallsPerRoom || bufferedBytes + bytes > limits.MaxBufferedBytesPerRoom)
                    return ErrorCodes.BufferFull;
            }
            // The sender's call object is the sender's to reuse once this returns: the room relays its own copy.
            var message = messages.RentCall(sender.Actor, call);
            foreach (var member in members)
            {
                if (ReferenceEquals(member, sender))
                    continue;
                ServerMessagePool.Hold(message);
                member.Sink.Deliver(message);
            }
            if (call.Targets >= 2)
            {
                // The buffer keeps the room's own hold.
                buffer.Add((sender.Actor, message, bytes));
                bufferedBytes += bytes;
            }
            else
            {
                ServerMessagePool.Release(message);
            }
            return null;
        }
    }

    private void DropBuffered(int actor)
    {
        var kept = 0;
        bufferedBytes = 0;
        for (var i = 0; i < buffer.Count; i++)
        {
            var entry = buffer[i];
            if (entry.Actor == actor)
            {
                ServerMessagePool.Release(entry.Message);
                continue;
            }
            buffer[kept++] = entry;
            bufferedBytes += entry.Bytes;
        }
        buffer.RemoveRange(kept, buffer.Count - kept);
    }

    private RoomSnapshot Snapshot(int yourActor, string? resumeToken = null) => new()
    {
        Name = Name,
        MaxPlayers = MaxPlayers,
        IsOpen = IsOpen,
        IsVisible = IsVisible,
        Properties = new Dictionary<string, string>(Properties, StringComparer.Ordinal),
        Players = referee != null ? SeatedActors() : members.Select(m => m.Actor).ToArray(),
        MasterActor = MasterActor,
        YourActor = yourActor,
        ResumeToken = resumeToken,
    };
}
