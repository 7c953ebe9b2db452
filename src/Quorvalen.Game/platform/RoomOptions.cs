namespace Quorvalen.Game.Platform;

/// <summary>What a new room is created with.</summary>
public sealed class RoomOptions
{
    /// <summary>Most players the room ever holds (1 to 16).</summary>
    public byte MaxPlayers { get; init; } = 2;

    /// <summary>Custom room properties, text to text.</summary>
    public IReadOnlyDictionary<string, string> CustomProperties { get; init; } = new Dictionary<string, string>();

    /// <summary>The property keys that random matchmaking may filter on; other keys are invisible to it.</summary>
    public IReadOnlyList<string> PropertiesListedInLobby { get; init; } = [];

    /// <summary>Whether random matchmaking can find the room at all.</summary>
    public bool IsVisible { get; init; } = true;

    /// <summary>Whether the room takes newcomers.</summary>
    public bool IsOpen { get; init; } = true;
}
