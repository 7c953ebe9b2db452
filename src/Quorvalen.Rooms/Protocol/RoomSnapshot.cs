using MessagePack;

namespace Quorvalen.Rooms.Protocol;

/// <summary>The state of a room as a joining player first sees it.</summary>
[MessagePackObject]
public sealed class RoomSnapshot
{
    /// <summary>The room name.</summary>
    [Key(0)]
    public string Name { get; set; } = "";

    /// <summary>The room size.</summary>
    [Key(1)]
    public byte MaxPlayers { get; set; }

    /// <summary>Whether the room takes newcomers.</summary>
    [Key(2)]
    public bool IsOpen { get; set; }

    /// <summary>Whether random matchmaking finds the room.</summary>
    [Key(3)]
    public bool IsVisible { get; set; }

    /// <summary>The custom properties.</summary>
    [Key(4)]
    public Dictionary<string, string> Properties { get; set; } = [];

    /// <summary>The actor numbers of the players, in join order.</summary>
    [Key(5)]
    public int[] Players { get; set; } = [];

    /// <summary>The master client's actor number.</summary>
    [Key(6)]
    public int MasterActor { get; set; }

    /// <summary>The receiving client's own actor number.</summary>
    [Key(7)]
    public int YourActor { get; set; }

    /// <summary>In a refereed room, the token that takes this seat back after a lost connection (a new one after
    /// every resume); null in a plain room.</summary>
    [Key(8)]
    public string? ResumeToken { get; set; }
}
