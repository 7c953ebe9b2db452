using MessagePack;

namespace Quorvalen.Rooms.Protocol;

/// <summary>A room operation; which fields count depends on <see cref="Kind"/>.</summary>
[MessagePackObject]
public sealed class ClientControl
{
    /// <summary>The operation.</summary>
    [Key(0)]
    public ClientControlKind Kind { get; set; }

    /// <summary>JoinRandom and JoinOrCreate: expected listed properties. CreateRoom: the room's custom properties.</summary>
    [Key(1)]
    public Dictionary<string, string>? Properties { get; set; }

    /// <summary>JoinRandom: expected room size, 0 for any. CreateRoom and JoinOrCreate: the room size.</summary>
    [Key(2)]
    public byte MaxPlayers { get; set; }

    /// <summary>JoinRandom and JoinOrCreate: 0 fill room, 1 serial, 2 random.</summary>
    [Key(3)]
    public byte MatchingMode { get; set; }

    /// <summary>CreateRoom and JoinOrCreate: the room name, or null to let the server name it. JoinOrCreateNamed: the
    /// room to join or create (required).</summary>
    [Key(4)]
    public string? RoomName { get; set; }

    /// <summary>CreateRoom and JoinOrCreate: the property keys random matchmaking may filter on.</summary>
    [Key(5)]
    public string[]? ListedKeys { get; set; }

    /// <summary>CreateRoom and JoinOrCreate: whether random matchmaking finds the room.</summary>
    [Key(6)]
    public bool IsVisible { get; set; }

    /// <summary>CreateRoom, JoinOrCreate and SetRoomOpen: whether the room takes newcomers.</summary>
    [Key(7)]
    public bool IsOpen { get; set; }

    /// <summary>JoinOrCreate: the custom properties of the room it creates; nil takes <see cref="Properties"/>.</summary>
    [Key(8)]
    public Dictionary<string, string>? RoomProperties { get; set; }

    /// <summary>Resume: the resume token of the seat to take back.</summary>
    [Key(9)]
    public string? ResumeToken { get; set; }
}
