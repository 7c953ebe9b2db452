namespace Quorvalen.Rooms.Redis;

/// <summary>
/// What this server knows of one player's room, kept in the order the room's messages arrive: enough to send
/// its calls to the other members' servers without asking Redis. Redis stays the judge of membership: a call
/// that finds a member gone or moved on is dropped where it arrives.
/// </summary>
internal sealed class RoomRoutes(string room, int actor, int seat = -1)
{
    private readonly Dictionary<int, string> members = [];

    // Rebuilt when a member comes or goes, read on every call: a call costs no parsing and no allocation here.
    private Member[] others = [];

    /// <summary>Another member, with the connection's name as published in the channel's messages.</summary>
    public sealed record Member(int Actor, string Process, string Connection, byte[] ConnectionBytes, byte[] ActorBytes);

    public string Room { get; } = room;

    /// <summary>The room's name as it is written in the channel's messages.</summary>
    public byte[] RoomBytes { get; } = System.Text.Encoding.UTF8.GetBytes(room);

    public int Actor { get; } = actor;

    /// <summary>The player's seat in a refereed room, −1 in a plain one.</summary>
    public int Seat { get; } = seat;

    /// <summary>Whether a referee runs the room: calls go to it, nothing is relayed.</summary>
    public bool IsRefereed => Seat >= 0;

    /// <summary>Adds or removes a member ("process connection").</summary>
    public void Set(int member, string? where)
    {
        lock (members)
        {
            if (where == null)
                members.Remove(member);
            else
                members[member] = where;
            var rebuilt = new List<Member>(members.Count);
            foreach (var (seat, at) in members)
            {
                if (seat == Actor)
                    continue;
                var space = at.IndexOf(' ', StringComparison.Ordinal);
                var connection = at[(space + 1)..];
                rebuilt.Add(new Member(seat, at[..space], connection, System.Text.Encoding.UTF8.GetBytes(connection),
                    System.Text.Encoding.UTF8.GetBytes(seat.ToString(System.Globalization.CultureInfo.InvariantCulture))));
            }
            Volatile.Write(ref others, [.. rebuilt]);
        }
    }

    public bool Has(int member)
    {
        lock (members)
            return members.ContainsKey(member);
    }

    /// <summary>The other members; the array is never changed once handed out.</summary>
    public Member[] Others() => Volatile.Read(ref others);
}
