namespace Quorvalen.Game.Net;

/// <summary>
/// The private room the next match is played in, kept among the engine's services across scenes: set by the friend
/// screen (or --friend) and by an agreed rematch, dropped when the menu opens. While it is set, the matchmaker joins
/// this room by its name instead of searching, and no bot takes the seat of a friend who is late.
/// </summary>
public sealed class PrivateMatch
{
    /// <summary>What a friend room's name starts with.</summary>
    public const string FriendPrefix = "friend-";

    /// <summary>A private match of <paramref name="baseName"/>'s room in round <paramref name="round"/>.</summary>
    public PrivateMatch(string baseName, string? code, int round)
    {
        BaseName = baseName;
        Code = code;
        Round = round;
    }

    /// <summary>The first round's room name.</summary>
    public string BaseName { get; }

    /// <summary>The friend code, or null for the rematch of a match found at random.</summary>
    public string? Code { get; }

    /// <summary>1 for the first match in the room, one more for each rematch.</summary>
    public int Round { get; }

    /// <summary>The room this round is played in: the base name, then "/" and the round from the second round on.</summary>
    public string RoomName => Round <= 1 ? BaseName : BaseName + "/" + Round.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The first round with a friend who has the same code.</summary>
    public static PrivateMatch ForCode(string code) => new(FriendPrefix + code, code, 1);

    /// <summary>The round after the match played in <paramref name="roomName"/>, of <paramref name="current"/> when that
    /// match was private already.</summary>
    public static PrivateMatch RematchOf(PrivateMatch? current, string roomName) =>
        current is not null && current.RoomName == roomName ? new(current.BaseName, current.Code, current.Round + 1) : new(roomName, null, 2);
}
