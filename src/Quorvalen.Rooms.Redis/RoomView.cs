namespace Quorvalen.Rooms.Redis;

/// <summary>
/// What this server knows of one player's room, kept in the order the room's messages arrive: enough to send
/// its calls to the other members' servers without asking Redis. Redis stays the judge of membership: a call
/// that finds a member gone or moved on is dropped where it arrives.
/// </summary>
internal sealed class RoomView(string room, int actor)
{
    private readonly Dictionary<int, string> members = [];

    public string Room { get; } = room;

    public int Actor { get; } = actor;

    /// <summary>Adds or removes a member ("process connection").</summary>
    public void Set(int member, string? where)
    {
        lock (members)
        {
            if (where == null)
                members.Remove(member);
            else
                members[member] = where;
        }
    }

    public bool Has(int member)
    {
        lock (members)
            return members.ContainsKey(member);
    }

    /// <summary>The other members as (actor, process, connection).</summary>
    public List<(int Actor, string Process, string Connection)> Others()
    {
        lock (members)
        {
            var others = new List<(int, string, string)>(members.Count);
            foreach (var (member, where) in members)
            {
                if (member == Actor)
                    continue;
                var space = where.IndexOf(' ', StringComparison.Ordinal);
                others.Add((member, where[..space], where[(space + 1)..]));
            }
            return others;
        }
    }
}
