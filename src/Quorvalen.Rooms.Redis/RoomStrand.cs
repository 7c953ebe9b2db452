namespace Quorvalen.Rooms.Redis;

/// <summary>
/// One refereed room as this server steps it: its steps run one after the other (so one player's calls keep
/// their order), on the last state read of it. Other servers step the room too; Redis takes a step only on the
/// version it was computed from, so a stale state costs a retry, never a wrong step.
/// </summary>
internal sealed class RoomStrand(string lobby, string name)
{
    public string Lobby { get; } = lobby;

    public string Name { get; } = name;

    /// <summary>The state's version as last read or written, null before the first read.</summary>
    public string? Version { get; set; }

    public byte[] State { get; set; } = [];

    /// <summary>Events only a script saw ("kind|seat|time"), waiting to be taken by the next step.</summary>
    public List<string> Events { get; } = [];

    /// <summary>Seats the referee has not greeted yet.</summary>
    public HashSet<int> Ungreeted { get; } = [];

    /// <summary>The last step queued; the next one starts when it ends. Guarded by the owner's lock.</summary>
    public Task Tail { get; set; } = Task.CompletedTask;

    /// <summary>Steps queued and not finished. Guarded by the owner's lock.</summary>
    public int Queued { get; set; }

    /// <summary>Takes what a load (or a step that came too late) read of the room: false when the room is gone.</summary>
    public bool Read(StackExchange.Redis.RedisResult[] room, int from = 0)
    {
        if (room.Length <= from)
            return false;
        Version = (string?)room[from];
        State = (byte[]?)room[from + 1] ?? [];
        Events.Clear();
        var at = from + 2;
        var events = (int)room[at++];
        for (var i = 0; i < events; i++)
            Events.Add((string)room[at++]!);
        Ungreeted.Clear();
        var ungreeted = (int)room[at++];
        for (var i = 0; i < ungreeted; i++)
            Ungreeted.Add(int.Parse((string)room[at++]!, System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }
}
