namespace Quorvalen.Rooms.Core;

/// <summary>A greeted connection as the room store sees it.</summary>
public sealed class PlayerSession
{
    private bool shuttingDown;

    internal PlayerSession(string id, string version, IServerMessageSink sink)
    {
        Id = id;
        Version = version;
        Sink = sink;
    }

    /// <summary>The connection's id, unique on this server.</summary>
    public string Id { get; }

    /// <summary>The version string the connection greeted with.</summary>
    public string Version { get; }

    /// <summary>Where the player's messages go.</summary>
    public IServerMessageSink Sink { get; }

    /// <summary>The room the player is in, or null; written by the room store only.</summary>
    public string? RoomName { get; internal set; }

    /// <summary>The player's actor number in <see cref="RoomName"/>; written by the room store only.</summary>
    public int Actor { get; internal set; }

    /// <summary>Whether the server is closing this connection because it shuts down: room mates who go in the
    /// meantime are not reported to it, since they leave for the same reason and its closing notice says so.</summary>
    public bool ShuttingDown
    {
        get => Volatile.Read(ref shuttingDown);
        internal set => Volatile.Write(ref shuttingDown, value);
    }

    /// <summary>The store's own handle of the player's room, so that calls need no lookup.</summary>
    internal object? StoreHandle { get; set; }
}
