namespace Quorvalen.Rooms.Core;

/// <summary>A greeted connection as the room store sees it.</summary>
public sealed class PlayerSession
{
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

    /// <summary>The store's own handle of the player's room, so that calls need no lookup.</summary>
    internal object? StoreHandle { get; set; }
}
