namespace Quorvalen.Rooms.Referee.Wire;

/// <summary>
/// The calls of a refereed match, both ways, on one view: what a device sends the service, and what the service
/// tells a device (calls from actor 0). Every argument is a 32-bit integer unless said otherwise.
/// </summary>
public static class MatchCalls
{
    /// <summary>The view every call of the match is addressed to, both ways.</summary>
    public const int View = 100;

    // Device to service.

    /// <summary>Name (text), rating, wins, losses, helps in the stored pool. Once, before the match begins.</summary>
    public const string Profile = "Profile";

    /// <summary>The leader cell of each of the six pieces, in piece order. Once.</summary>
    public const string Layout = "Layout";

    /// <summary>A cell of the opponent's board: choose it, withdraw its choice, or confirm its help marker.</summary>
    public const string Mark = "Mark";

    /// <summary>No arguments: point out a hidden square of the opponent's board.</summary>
    public const string Help = "Help";

    /// <summary>No arguments: end the turn now; the moves left are played for the player.</summary>
    public const string EndTurn = "EndTurn";

    /// <summary>No arguments, once the match is over: this player asks the other for another match.</summary>
    public const string Rematch = "Rematch";

    // Service to device.

    /// <summary>No arguments: the opponent asks for another match (its <see cref="Rematch"/>).</summary>
    public const string OpponentRematch = "OpponentRematch";

    /// <summary>Your seat (0 or 1), whether you move first (1) or not (0).</summary>
    public const string Seated = "Seated";

    /// <summary>Colour id of each piece, in piece order.</summary>
    public const string PieceColours = "PieceColours";

    /// <summary>Shape variant of each piece, in piece order.</summary>
    public const string PieceShapes = "PieceShapes";

    /// <summary>The opponent's name (text), rating, wins, losses, as checked by the service.</summary>
    public const string OpponentProfile = "OpponentProfile";

    /// <summary>No arguments: your layout is accepted.</summary>
    public const string LayoutAccepted = "LayoutAccepted";

    /// <summary>Why your layout was refused (text), with the error <c>LayoutInvalid</c>.</summary>
    public const string LayoutRefused = "LayoutRefused";

    /// <summary>No arguments: the opponent's layout is accepted.</summary>
    public const string OpponentReady = "OpponentReady";

    /// <summary>Whose turn (0 yours, 1 the opponent's), turn number, milliseconds until the turn's time is up.</summary>
    public const string TurnStarts = "TurnStarts";

    /// <summary>Cell, 1 chosen or 0 withdrawn, moves left: your mark, as the service took it.</summary>
    public const string Marked = "Marked";

    /// <summary>Cell, 1 chosen or 0 withdrawn, moves left: the opponent's mark on your board.</summary>
    public const string OpponentMarked = "OpponentMarked";

    /// <summary>Cell, helps left in the match, moves left: a help marker on the opponent's board.</summary>
    public const string Helped = "Helped";

    /// <summary>Cell: the opponent's help marker on your board.</summary>
    public const string OpponentHelped = "OpponentHelped";

    /// <summary>Cell: played for the mover at the end of the turn (help markers first, then random cells).</summary>
    public const string AutoMarked = "AutoMarked";

    /// <summary>Cell, 1 hit or 0 miss: a cell of the opponent's board revealed in your turn.</summary>
    public const string Revealed = "Revealed";

    /// <summary>Cell, 1 hit or 0 miss: a cell of your board revealed in the opponent's turn.</summary>
    public const string OpponentRevealed = "OpponentRevealed";

    /// <summary>Colour, then the piece's cells: a piece of the opponent's board found whole.</summary>
    public const string PieceFound = "PieceFound";

    /// <summary>Colour, then the piece's cells: a piece of your board the opponent has found whole.</summary>
    public const string OpponentFoundPiece = "OpponentFoundPiece";

    /// <summary>Seconds of grace left: the opponent's connection is lost and its seat held.</summary>
    public const string OpponentAway = "OpponentAway";

    /// <summary>No arguments: the opponent is back.</summary>
    public const string OpponentBack = "OpponentBack";

    /// <summary>Result (<see cref="MatchResultCode"/>), reason (<see cref="MatchEndReason"/>).</summary>
    public const string MatchOver = "MatchOver";

    /// <summary>The leader cells of your layout, in piece order (after the end, and when you come back).</summary>
    public const string YourLayout = "YourLayout";

    /// <summary>The leader cells of the opponent's layout, in piece order: after the end only.</summary>
    public const string OpponentLayout = "OpponentLayout";

    /// <summary>Phase, your seat, the seat that moved first, turn number, whose turn (0 yours, 1 the opponent's,
    /// −1 none), milliseconds left on the turn's clock (−1 when none runs), moves left, helps left: the first
    /// message to a player who came back.</summary>
    public const string MatchState = "MatchState";

    /// <summary>No arguments: everything a returning player must know has been told.</summary>
    public const string StateEnd = "StateEnd";
}
