/*
 * Builds one static RemoteCall per message and offers Find to turn a view id and a wire name back
 * into its entry. The entry's Reject then tests argument count and kinds first and calls the check
 * given here last, so the checks can read their arguments by index without testing the length. The
 * private helpers at the end share one convention: null means the value fits, a text says why it
 * does not, and ?? joins them so that the first reason wins. Static fields are initialised from
 * top to bottom, so Refereed has to stay below the calls it lists, and All below Refereed. A new
 * call must also be added to one of those lists, or Find returns null for it.
 */
using Quorvalen.Game.Board;
using Quorvalen.Game.Platform;
using static Quorvalen.Game.Platform.RemoteCallArgKind;

namespace Quorvalen.Game.Net;

/// <summary>
/// The catalogue of every remote call between the two devices: the game's wire protocol. Each incoming call is
/// checked against its entry (argument count, types and ranges) before its handler runs.
/// </summary>
public static class RemoteCalls
{
    // Match controller view.
    public static readonly RemoteCall HandleInformationForOpponent =
        new("HandleInformationForOpponent", ViewIds.MatchController, RoomTargets.OthersBuffered, [Text, Int, Int, Int]);

    /// <summary>
    /// An empty argument list is a rule as well: both limits are 0, so Reject refuses the call if
    /// it carries any argument.
    /// </summary>
    public static readonly RemoteCall HandleTurnGame =
        new("HandleTurnGame", ViewIds.MatchController, RoomTargets.All, []);

    /// <summary>
    /// The float kind is tested before the lambda runs, so AsFloat is only read from an argument of
    /// that kind.
    /// </summary>
    public static readonly RemoteCall SetTimePerTurn =
        new("SetTimePerTurn", ViewIds.MatchController, RoomTargets.Others, [Float], a => TurnTime(a[0].AsFloat));

    /// <summary>
    /// Carries a change to the move budget, not the new total. Its target is All, so RunsOnSender
    /// is true and the sender's own handler runs inside the send; a sender that also applied the
    /// change by hand would count it twice.
    /// </summary>
    public static readonly RemoteCall HandleCountMoves =
        new("HandleCountMoves", ViewIds.MatchController, RoomTargets.All, [Int], a => MoveDelta(a[0].AsInt));

    public static readonly RemoteCall HandleShowOpponentChooseTable =
        new("HandleShowOpponentChooseTable", ViewIds.MatchController, RoomTargets.Others, [Int], a => Cell(a[0].AsInt));

    public static readonly RemoteCall HandleShowOpponentHelpTable =
        new("HandleShowOpponentHelpTable", ViewIds.MatchController, RoomTargets.Others, [Int], a => Cell(a[0].AsInt));

    /// <summary>
    /// Goes to All, so the sender's handler runs too, unlike the calls to Others around it.
    /// </summary>
    public static readonly RemoteCall HandleEndTurnForParentTablePlayer =
        new("HandleEndTurnForParentTablePlayer", ViewIds.MatchController, RoomTargets.All, []);

    public static readonly RemoteCall SetEndGame =
        new("SetEndGame", ViewIds.MatchController, RoomTargets.All, []);

    /// <summary>
    /// Targets Others, so the sender's own handler does not run, whereas SetEndGame runs on both
    /// sides.
    /// </summary>
    public static readonly RemoteCall SetIsLoseForOpponent =
        new("SetIsLoseForOpponent", ViewIds.MatchController, RoomTargets.Others, []);

    /// <summary>REMATCH pressed on the end panel.</summary>
    public static readonly RemoteCall HandleRematch =
        new("HandleRematch", ViewIds.MatchController, RoomTargets.Others, []);

    // Own board view.
    public static readonly RemoteCall AddItemListIDColor =
        new("AddItemListIDColor", ViewIds.PlayerBoard, RoomTargets.Others, [Int], a => Colour(a[0].AsInt));

    /// <summary>
    /// Only the sign is tested here, so 0 and every positive number pass.
    /// </summary>
    public static readonly RemoteCall AddItemListTypeBlock =
        new("AddItemListTypeBlock", ViewIds.PlayerBoard, RoomTargets.Others, [Int], a => a[0].AsInt < 0 ? "negative shape variant" : null);

    /// <summary>
    /// AllBuffered counts as running on the sender, just as All does.
    /// </summary>
    public static readonly RemoteCall CountFinishHoldAllBlock =
        new("CountFinishHoldAllBlock", ViewIds.PlayerBoard, RoomTargets.AllBuffered, []);

    /// <summary>Sent by <c>HandleIDColorIDTableEnemy_RPC</c>, the one sender not named after its call.</summary>
    public static readonly RemoteCall HandleIDTableIDColorEnemy =
        new("HandleIDTableIDColorEnemy", ViewIds.PlayerBoard, RoomTargets.Others, [Int, Int], a => Cell(a[0].AsInt) ?? Colour(a[1].AsInt));

    /// <summary>
    /// Carries one cell id per call, where Layout packs six into one.
    /// </summary>
    public static readonly RemoteCall HandlePositionLeaderBlockEnemy =
        new("HandlePositionLeaderBlockEnemy", ViewIds.PlayerBoard, RoomTargets.Others, [Int], a => Cell(a[0].AsInt));

    public static readonly RemoteCall HandleEnemyTable =
        new("HandleEnemyTable", ViewIds.PlayerBoard, RoomTargets.Others, []);

    // Refereed match: the device to the service. Every call goes to the service only, and nothing is relayed.
    public static readonly RemoteCall Profile =
        new("Profile", ViewIds.Referee, RoomTargets.Others, [Text, Int, Int, Int, Int]);

    /// <summary>The leader cell of each piece, in piece order.</summary>
    public static readonly RemoteCall Layout =
        new("Layout", ViewIds.Referee, RoomTargets.Others, [Int, Int, Int, Int, Int, Int], Cells);

    /// <summary>
    /// Carries the cell alone; the outcome and the moves left travel the other way, in Marked.
    /// </summary>
    public static readonly RemoteCall Mark = new("Mark", ViewIds.Referee, RoomTargets.Others, [Int], a => Cell(a[0].AsInt));

    public static readonly RemoteCall Help = new("Help", ViewIds.Referee, RoomTargets.Others, []);

    public static readonly RemoteCall EndTurn = new("EndTurn", ViewIds.Referee, RoomTargets.Others, []);

    /// <summary>REMATCH pressed on the end panel of a refereed match.</summary>
    public static readonly RemoteCall Rematch = new("Rematch", ViewIds.Referee, RoomTargets.Others, []);

    // Refereed match: the service to the device.
    public static readonly RemoteCall Seated = new("Seated", ViewIds.Referee, RoomTargets.Others, [Int, Int], a => Flag(a[0].AsInt) ?? Flag(a[1].AsInt));

    /// <summary>
    /// No minArgs is given, so exactly six colours are required. Each is tested alone, which means
    /// a repeated colour passes.
    /// </summary>
    public static readonly RemoteCall PieceColours =
        new("PieceColours", ViewIds.Referee, RoomTargets.Others, [Int, Int, Int, Int, Int, Int], Colours);

    /// <summary>
    /// Exactly six variants, each tested for its sign only.
    /// </summary>
    public static readonly RemoteCall PieceShapes =
        new("PieceShapes", ViewIds.Referee, RoomTargets.Others, [Int, Int, Int, Int, Int, Int], Variants);

    /// <summary>
    /// Has no check of its own, so Reject tests only that one text and three integers arrive, in
    /// that order.
    /// </summary>
    public static readonly RemoteCall OpponentProfile =
        new("OpponentProfile", ViewIds.Referee, RoomTargets.Others, [Text, Int, Int, Int]);

    public static readonly RemoteCall LayoutAccepted = new("LayoutAccepted", ViewIds.Referee, RoomTargets.Others, []);

    public static readonly RemoteCall LayoutRefused = new("LayoutRefused", ViewIds.Referee, RoomTargets.Others, [Text]);

    public static readonly RemoteCall OpponentReady = new("OpponentReady", ViewIds.Referee, RoomTargets.Others, []);

    /// <summary>Whose turn (0 yours, 1 theirs), its number, milliseconds until its time is up.</summary>
    public static readonly RemoteCall TurnStarts =
        new("TurnStarts", ViewIds.Referee, RoomTargets.Others, [Int, Int, Int], a => Flag(a[0].AsInt) ?? Range(a[1].AsInt, 0, 1000, "turn") ?? Range(a[2].AsInt, 0, 120_000, "turn time"));

    /// <summary>
    /// The tests run from left to right and stop at the first reason: a valid cell followed by 2
    /// gives "2 is not 0 or 1", and the moves are not looked at.
    /// </summary>
    public static readonly RemoteCall Marked =
        new("Marked", ViewIds.Referee, RoomTargets.Others, [Int, Int, Int], a => Cell(a[0].AsInt) ?? Flag(a[1].AsInt) ?? Moves(a[2].AsInt));

    public static readonly RemoteCall OpponentMarked =
        new("OpponentMarked", ViewIds.Referee, RoomTargets.Others, [Int, Int, Int], a => Cell(a[0].AsInt) ?? Flag(a[1].AsInt) ?? Moves(a[2].AsInt));

    /// <summary>
    /// The middle value is a count from 0 to 3 here, not a 0 or 1 flag as in Marked.
    /// </summary>
    public static readonly RemoteCall Helped =
        new("Helped", ViewIds.Referee, RoomTargets.Others, [Int, Int, Int], a => Cell(a[0].AsInt) ?? Range(a[1].AsInt, 0, 3, "helps left") ?? Moves(a[2].AsInt));

    public static readonly RemoteCall OpponentHelped = new("OpponentHelped", ViewIds.Referee, RoomTargets.Others, [Int], a => Cell(a[0].AsInt));

    public static readonly RemoteCall AutoMarked = new("AutoMarked", ViewIds.Referee, RoomTargets.Others, [Int], a => Cell(a[0].AsInt));

    public static readonly RemoteCall Revealed = new("Revealed", ViewIds.Referee, RoomTargets.Others, [Int, Int], a => Cell(a[0].AsInt) ?? Flag(a[1].AsInt));

    public static readonly RemoteCall OpponentRevealed =
        new("OpponentRevealed", ViewIds.Referee, RoomTargets.Others, [Int, Int], a => Cell(a[0].AsInt) ?? Flag(a[1].AsInt));

    /// <summary>Colour, then the cells (2 to 6) of a piece of the opponent's board found whole.</summary>
    public static readonly RemoteCall PieceFound =
        new("PieceFound", ViewIds.Referee, RoomTargets.Others, [Int, Int, Int, Int, Int, Int, Int], PieceCells, minArgs: 3);

    /// <summary>
    /// Takes 3 to 7 arguments like PieceFound: a colour and two to six cells.
    /// </summary>
    public static readonly RemoteCall OpponentFoundPiece =
        new("OpponentFoundPiece", ViewIds.Referee, RoomTargets.Others, [Int, Int, Int, Int, Int, Int, Int], PieceCells, minArgs: 3);

    /// <summary>
    /// Both ends are allowed, so 0 and 600 seconds pass and 601 is refused.
    /// </summary>
    public static readonly RemoteCall OpponentAway =
        new("OpponentAway", ViewIds.Referee, RoomTargets.Others, [Int], a => Range(a[0].AsInt, 0, 600, "seconds of grace"));

    public static readonly RemoteCall OpponentBack = new("OpponentBack", ViewIds.Referee, RoomTargets.Others, []);

    /// <summary>Result (0 won, 1 lost, 2 left, 3 not counted), reason.</summary>
    public static readonly RemoteCall MatchOver =
        new("MatchOver", ViewIds.Referee, RoomTargets.Others, [Int, Int], a => Range(a[0].AsInt, 0, 3, "result") ?? Range(a[1].AsInt, 0, 4, "reason"));

    public static readonly RemoteCall YourLayout =
        new("YourLayout", ViewIds.Referee, RoomTargets.Others, [Int, Int, Int, Int, Int, Int], Cells);

    /// <summary>
    /// Same form and check as Layout and YourLayout: exactly six cell ids.
    /// </summary>
    public static readonly RemoteCall OpponentLayout =
        new("OpponentLayout", ViewIds.Referee, RoomTargets.Others, [Int, Int, Int, Int, Int, Int], Cells);

    /// <summary>Phase, seat, seat moving first, turn number, whose turn, milliseconds left, moves left, helps left.</summary>
    public static readonly RemoteCall MatchState =
        new("MatchState", ViewIds.Referee, RoomTargets.Others, [Int, Int, Int, Int, Int, Int, Int, Int],
            a => Range(a[0].AsInt, 0, 3, "phase") ?? Range(a[4].AsInt, -1, 1, "whose turn") ?? Range(a[5].AsInt, -1, 120_000, "turn time") ?? Moves(a[6].AsInt) ?? Range(a[7].AsInt, 0, 3, "helps left"));

    public static readonly RemoteCall StateEnd = new("StateEnd", ViewIds.Referee, RoomTargets.Others, []);

    /// <summary>The opponent pressed REMATCH.</summary>
    public static readonly RemoteCall OpponentRematch = new("OpponentRematch", ViewIds.Referee, RoomTargets.Others, []);

    /// <summary>The calls of a refereed match, both ways.</summary>
    public static readonly IReadOnlyList<RemoteCall> Refereed =
    [
        Profile, Layout, Mark, Help, EndTurn, Seated, PieceColours, PieceShapes, OpponentProfile, LayoutAccepted, LayoutRefused,
        OpponentReady, TurnStarts, Marked, OpponentMarked, Helped, OpponentHelped, AutoMarked, Revealed, OpponentRevealed,
        PieceFound, OpponentFoundPiece, OpponentAway, OpponentBack, MatchOver, YourLayout, OpponentLayout, MatchState, StateEnd,
        Rematch, OpponentRematch,
    ];

    /// <summary>Every call, match controller's first, in catalogue order.</summary>
    public static readonly IReadOnlyList<RemoteCall> All =
    [
        HandleInformationForOpponent, HandleTurnGame, SetTimePerTurn, HandleCountMoves, HandleShowOpponentChooseTable,
        HandleShowOpponentHelpTable, HandleEndTurnForParentTablePlayer, SetEndGame, SetIsLoseForOpponent,
        HandleRematch, AddItemListIDColor, AddItemListTypeBlock, CountFinishHoldAllBlock, HandleIDTableIDColorEnemy,
        HandlePositionLeaderBlockEnemy, HandleEnemyTable,
        .. Refereed,
    ];

    /// <summary>The entry for a call name on a view, or null for a call the game does not know.</summary>
    public static RemoteCall? Find(int viewId, string name)
    {
        // A plain scan in list order, so the cost grows with the catalogue and the first match
        // wins.
        foreach (var c in All)
        {
            // Both parts must match: a known name arriving on another view is not found. String
            // equality is ordinal, so case counts too.
            if (c.ViewId == viewId && c.Name == name)
                return c;
        }

        return null;
    }

    /// <summary>
    /// The upper end is exclusive: CellCount itself is refused, and the message names CellCount - 1
    /// as the highest id.
    /// </summary>
    private static string? Cell(int id) => id is >= 0 and < BoardModel.CellCount ? null : $"cell id {id} is outside 0 to {BoardModel.CellCount - 1}";

    private static string? Colour(int id) => id is >= 0 and < BoardModel.ColourCount ? null : $"colour id {id} is outside 0 to {BoardModel.ColourCount - 1}";

    private static string? Flag(int value) => value is 0 or 1 ? null : $"{value} is not 0 or 1";

    /// <summary>
    /// Moves(4) gives "moves left 4 is outside 0 to 3".
    /// </summary>
    private static string? Moves(int value) => Range(value, 0, GameManagerMoves, "moves left");

    /// <summary>
    /// Both ends are inclusive, so a low of -1 lets a call send -1 as a valid value, as MatchState
    /// does for whose turn and turn time.
    /// </summary>
    private static string? Range(int value, int low, int high, string what) => value >= low && value <= high ? null : $"{what} {value} is outside {low} to {high}";

    /// <summary>
    /// The highest number of moves left that Moves accepts. Being a constant, it does not depend on
    /// the order of the static fields.
    /// </summary>
    private const int GameManagerMoves = 3;

    /// <summary>
    /// Takes any number of cells, which lets PieceCells reuse it on the rest of its arguments.
    /// </summary>
    private static string? Cells(ReadOnlySpan<RemoteCallArg> args)
    {
        foreach (var a in args)
        {
            // The pattern matches only a non-null reason, so the first bad cell ends the loop and
            // later ones go unreported.
            if (Cell(a.AsInt) is { } why)
                return why;
        }

        // Also reached for an empty span; the required count is enforced earlier, by Reject.
        return null;
    }

    private static string? Colours(ReadOnlySpan<RemoteCallArg> args)
    {
        foreach (var a in args)
        {
            if (Colour(a.AsInt) is { } why)
                return why;
        }

        return null;
    }

    private static string? Variants(ReadOnlySpan<RemoteCallArg> args)
    {
        foreach (var a in args)
        {
            if (a.AsInt < 0)
                return "negative shape variant";
        }

        return null;
    }

    /// <summary>
    /// Index 0 exists because minArgs is 3. With four arguments, the first is tested as a colour
    /// and the other three as cells.
    /// </summary>
    private static string? PieceCells(ReadOnlySpan<RemoteCallArg> args) => Colour(args[0].AsInt) ?? Cells(args[1..]);

    // Every conforming sender moves the budget one step at a time.
    private static string? MoveDelta(int value) => value is 1 or -1 ? null : $"move change {value} is not +1 or -1";

    /// <summary>
    /// IsFinite refuses NaN and both infinities; 0 and 60 themselves pass.
    /// </summary>
    private static string? TurnTime(float t) => float.IsFinite(t) && t >= 0 && t <= 60 ? null : $"turn time {t} is out of range";
}
