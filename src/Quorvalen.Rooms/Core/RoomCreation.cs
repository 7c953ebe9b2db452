namespace Quorvalen.Rooms.Core;

/// <summary>What a room is created with.</summary>
/// <param name="Name">The room name, or null to let the store name it.</param>
/// <param name="MaxPlayers">The room size.</param>
/// <param name="Properties">The custom properties.</param>
/// <param name="ListedKeys">The property keys random matchmaking may filter on.</param>
/// <param name="IsVisible">Whether random matchmaking finds the room.</param>
/// <param name="IsOpen">Whether the room takes newcomers.</param>
public sealed record RoomCreation(
    string? Name,
    byte MaxPlayers,
    IReadOnlyDictionary<string, string> Properties,
    IReadOnlyCollection<string> ListedKeys,
    bool IsVisible,
    bool IsOpen);
