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

    public static readonly RemoteCall HandleTurnGame =
        new("HandleTurnGame", ViewIds.MatchController, RoomTargets.All, []);

    public static readonly RemoteCall SetTimePerTurn =
        new("SetTimePerTurn", ViewIds.MatchController, RoomTargets.Others, [Float], a => TurnTime(a[0].AsFloat));

    public static readonly RemoteCall HandleCountMoves =
        new("HandleCountMoves", ViewIds.MatchController, RoomTargets.All, [Int], a => MoveDelta(a[0].AsInt));

    public static readonly RemoteCall HandleShowOpponentChooseTable =
        new("HandleShowOpponentChooseTable", ViewIds.MatchController, RoomTargets.Others, [Int], a => Cell(a[0].AsInt));

    public static readonly RemoteCall HandleShowOpponentHelpTable =
        new("HandleShowOpponentHelpTable", ViewIds.MatchController, RoomTargets.Others, [Int], a => Cell(a[0].AsInt));

    public static readonly RemoteCall HandleEndTurnForParentTablePlayer =
        new("HandleEndTurnForParentTablePlayer", ViewIds.MatchController, RoomTargets.All, []);

    public static readonly RemoteCall SetEndGame =
        new("SetEndGame", ViewIds.MatchController, RoomTargets.All, []);

    public static readonly RemoteCall SetIsLoseForOpponent =
        new("SetIsLoseForOpponent", ViewIds.MatchController, RoomTargets.Others, []);

    /// <summary>REMATCH pressed on the end panel.</summary>
    public static readonly RemoteCall HandleRematch =
        new("HandleRematch", ViewIds.MatchController, RoomTargets.Others, []);

    // Own board view.
    public static readonly RemoteCall AddItemListIDColor =
        new("AddItemListIDColor", ViewIds.PlayerBoard, RoomTargets.Others, [Int], a => Colour(a[0].AsInt));

    public static readonly RemoteCall AddItemListTypeBlock =
        new("AddItemListTypeBlock", ViewIds.PlayerBoard, RoomTargets.Others, [Int], a => a[0].AsInt < 0 ? "negative shape variant" : null);

    public static readonly RemoteCall CountFinishHoldAllBlock =
        new("CountFinishHoldAllBlock", ViewIds.PlayerBoard, RoomTargets.AllBuffered, []);

    /// <summary>Sent by <c>HandleIDColorIDTableEnemy_RPC</c>, the one sender not named after its call.</summary>
    public static readonly RemoteCall HandleIDTableIDColorEnemy =
        new("HandleIDTableIDColorEnemy", ViewIds.PlayerBoard, RoomTargets.Others, [Int, Int], a => Cell(a[0].AsInt) ?? Colour(a[1].AsInt));

    public static readonly RemoteCall HandlePositionLeaderBlockEnemy =
        new("HandlePositionLeaderBlockEnemy", ViewIds.PlayerBoard, RoomTargets.Others, [Int], a => Cell(a[0].AsInt));

    public static readonly RemoteCall HandleEnemyTable =
        new("HandleEnemyTable", ViewIds.PlayerBoard, RoomTargets.Others, []);

    /// <summary>Every call, match controller's first, in catalogue order.</summary>
    public static readonly IReadOnlyList<RemoteCall> All =
    [
        HandleInformationForOpponent, HandleTurnGame, SetTimePerTurn, HandleCountMoves, HandleShowOpponentChooseTable,
        HandleShowOpponentHelpTable, HandleEndTurnForParentTablePlayer, SetEndGame, SetIsLoseForOpponent,
        HandleRematch, AddItemListIDColor, AddItemListTypeBlock, CountFinishHoldAllBlock, HandleIDTableIDColorEnemy,
        HandlePositionLeaderBlockEnemy, HandleEnemyTable,
    ];

    /// <summary>The entry for a call name on a view, or null for a call the game does not know.</summary>
    public static RemoteCall? Find(int viewId, string name)
    {
        foreach (var c in All)
        {
            if (c.ViewId == viewId && c.Name == name)
                return c;
        }

        return null;
    }

    private static string? Cell(int id) => id is >= 0 and < BoardModel.CellCount ? null : $"cell id {id} is outside 0 to {BoardModel.CellCount - 1}";

    private static string? Colour(int id) => id is >= 0 and < BoardModel.ColourCount ? null : $"colour id {id} is outside 0 to {BoardModel.ColourCount - 1}";

    // Every conforming sender moves the budget one step at a time.
    private static string? MoveDelta(int value) => value is 1 or -1 ? null : $"move change {value} is not +1 or -1";

    private static string? TurnTime(float t) => float.IsFinite(t) && t >= 0 && t <= 60 ? null : $"turn time {t} is out of range";
}
