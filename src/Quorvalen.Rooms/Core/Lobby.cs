namespace Quorvalen.Rooms.Core;

/// <summary>The rooms of one version string; only players with that version ever see them.</summary>
internal sealed class Lobby
{
    public object Gate { get; } = new();

    public Dictionary<string, Room> RoomsByName { get; } = new(StringComparer.Ordinal);

    /// <summary>Open, visible, not full rooms in creation order; kept exact under <see cref="Gate"/>.</summary>
    public SortedSet<Room> Joinable { get; } = new(Comparer<Room>.Create((a, b) => a.Order.CompareTo(b.Order)));

    /// <summary>The creation order of the room the last serial join handed out.</summary>
    public long SerialCursor { get; set; } = -1;

    /// <summary>Set under <see cref="Gate"/> when the store dropped this lobby; whoever still holds it looks again.</summary>
    public bool IsRetired { get; set; }

    public void Refresh(Room room)
    {
        if (room.IsJoinable && RoomsByName.ContainsKey(room.Name))
            Joinable.Add(room);
        else
            Joinable.Remove(room);
    }
}
