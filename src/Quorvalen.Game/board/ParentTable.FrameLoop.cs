using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Board;

public sealed partial class ParentTable
{
    protected override void Update()
    {
        BuildSupportBoardOnce();
        ShowOrHideSupportBoard();
        if (!isBot)
            SharePieceSet();
        HandOverLayoutOnce();
        // The other's finished signal comes before its squares, and the line may bring them frames or seconds apart:
        // a turn played on a layout only partly known would score its cells as misses there and hits on the
        // other device, and both would come to see all 26 found.
        if (countFisnishHoldAllBlock >= 2 && HasOpponentLayout && Runtime.Instances.Get<GameManager>() is { } gm)
            gm.MarkBoardStarted();
        RestartPlacementIfNeeded();
    }

    private void BuildSupportBoardOnce()
    {
        if (!isFinishHoldAllBlock || isBot || !onceTimeSupport || supportTable is null)
            return;

        var markers = supportTable.ChildCount > 1 ? supportTable.GetChild(1) : null;
        for (var i = 0; i < listTable.Count; i++)
        {
            // Marker i belongs to cell i, so both child orders must agree; cells still at -1 are
            // the ones no piece covers.
            if (listTable[i].idColorBlock == -1 && markers is not null && i < markers.ChildCount)
                markers.GetChild(i).SetActive(false);
        }

        supportTable.SetActive(false);
        listBlockSupport = [];

        // The copies keep the pieces' world placement; the support board is lined up with this board
        // while they are parented, then put back where the scene shows it, taking the copies along.
        var shownPosition = supportTable.Position;
        var shownScale = supportTable.LocalScale;
        // Local scale is world scale divided by the parent's: a board at scale 1 under a parent at
        // 2 needs 0.5.
        supportTable.LocalScale = supportTable.Parent is { } p ? GameObject.LossyScale / p.LossyScale : GameObject.LossyScale;
        supportTable.Position = GameObject.Position;
        for (var k = 0; k < BoardModel.PieceCount; k++)
        {
            if (PieceAt(k) is not { } piece)
                continue;
            var copy = Runtime.Instantiate(piece, piece.Position, piece.Rotation);
            listBlockSupport.Add(copy);
            copy.SetParent(supportTable, keepWorldPlacement: true);
            copy.GetComponent<ParentBlock>()?.Remove();
            foreach (var square in SquaresOf(copy))
            {
                if (square.Renderer is { } renderer)
                    renderer.SortingOrder = DrawOrder.SupportSquare;
                // The copies are only for show; without body and contact area they take no part in
                // contacts.
                square.GetComponent<Rigidbody2D>()?.Remove();
                square.GetComponent<BoxCollider2D>()?.Remove();
            }
        }

        supportTable.LocalScale = shownScale;
        supportTable.Position = shownPosition;
        onceTimeSupport = false;
    }

    private void ShowOrHideSupportBoard()
    {
        if (isBot || supportTable is null || Runtime.Instances.Get<GameManager>() is not { } gm)
            return;
        if (gm.turnGame == TurnGame.OpponentTurn && supportTable.ActiveSelf)
            supportTable.SetActive(false);
        else if (gm.turnGame == TurnGame.YourTurn
                 && gm.statusTurnGame is StatusTurnGame.Choosing or StatusTurnGame.End
                 && !supportTable.ActiveSelf)
            supportTable.SetActive(true);
    }

    // Only where the layout can still be of use: in the room, or in a match on this device (offline, or the bot's).
    private void RestartPlacementIfNeeded()
    {
        if (isFinishHoldAllBlock || holdRun.IsRunning || !hasPieces)
            return;
        if (roomClient is not { InRoom: true } && Runtime.Instances.Get<GameManager>() is not ({ isOffline: true } or { isBot: true }))
            return;
        StartPlacement();
    }
}
