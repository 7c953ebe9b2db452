using System.Collections;
using Quorvalen.Engine;
using Quorvalen.Game.Match;

namespace Quorvalen.Game.Board;

public sealed partial class ParentTable
{
    /// <summary>Real seconds a placement run may take to place all six pieces before it starts over.</summary>
    public const float PlacementTimeLimit = 12f;

    private static readonly Wait OpeningWait = Wait.Seconds(0.5f);
    private static readonly Wait AfterResetWait = Wait.Seconds(0.04f);
    private static readonly Wait AttemptWait = Wait.Seconds(0.025f);
    private static readonly Wait AllPlacedWait = Wait.Seconds(0.1f);
    private static readonly Wait AfterColouringWait = Wait.Seconds(0.04f);
    private static readonly Wait TimedOutWait = Wait.Seconds(0.5f);

    private double placementStartTime;

    /// <summary>Runs started on this board, accepted, rejected and timed out; for diagnostics and the benchmark.</summary>
    public PlacementStats Placement { get; } = new();

    /// <summary>
    /// A new placement run: drops the pieces largest first on random free cells, lets the contact rules say
    /// whether each fits, and accepts the layout once all six lie on 26 distinct cells. The caller starts it
    /// and keeps its handle in <see cref="holdRun"/>.
    /// </summary>
    public IEnumerator HandleHoldBlockInTable()
    {
        Placement.Started++;
        yield return OpeningWait;
        ResetPlacement();
        yield return AfterResetWait;

        while (count < BoardModel.PieceCount)
        {
            if (Runtime.Time.RealTime - placementStartTime > PlacementTimeLimit)
            {
                Placement.TimedOut++;
                Runtime.Log.Info($"{GameObject.Name}: placement timed out with {count} of {BoardModel.PieceCount} pieces; starting over.");
                ResetPlacement();
                yield return TimedOutWait;
                holdRun = default;
                yield break;
            }

            var h = Runtime.Random.Range(0, listTable.Count);
            while (listTable[h].isFull)
                h = Runtime.Random.Range(0, listTable.Count);
            if (PieceAt(PlacingOrder[count]) is { } piece)
                piece.Position = listTable[h].Position;

            yield return AttemptWait;

            while (count < BoardModel.PieceCount && PieceAt(PlacingOrder[count])?.GetComponent<ParentBlock>() is { isFullAllBlock: true })
                count++;
        }

        yield return AllPlacedWait;
        foreach (var square in AllSquares())
        {
            if (square.idTable >= 0 && square.idTable < listTable.Count)
                listTable[square.idTable].idColorBlock = square.idColorBlock;
        }

        yield return AfterColouringWait;
        WriteSquaresPerColour();

        var covered = listTable.Count(c => c.idColorBlock != -1);
        var empty = listTable.Count - covered;
        if (covered == BoardModel.CoveredCells && empty == listTable.Count - BoardModel.CoveredCells)
        {
            isFinishHoldAllBlock = true;
            Placement.Accepted++;
            Freeze();
            yield break;
        }

        Placement.Rejected++;
        Runtime.Log.Info($"{GameObject.Name}: layout covers {covered} cells, not {BoardModel.CoveredCells}; starting over.");
        isFinishHoldAllBlock = false;
        ResetPlacement();
        holdRun = default;
    }

    /// <summary>Starts a placement run and keeps its handle, unless the layout is accepted: an accepted layout is final.</summary>
    internal void StartPlacement()
    {
        if (isFinishHoldAllBlock)
        {
            Runtime.Log.Warning($"{GameObject.Name}: the layout is accepted; no new placement run.");
            return;
        }

        holdRun = StartSequence(HandleHoldBlockInTable());
    }

    /// <summary>Puts every piece back on the parking position and clears every claim, ready for a new run.</summary>
    internal void ResetPlacement()
    {
        var pieces = PlacingOrder.Select(PieceAt).OfType<GameObject>().ToList();
        foreach (var piece in pieces)
            piece.Position = ParkingPosition;
        foreach (var piece in pieces)
        {
            if (piece.GetComponent<ParentBlock>() is { } parentBlock)
                parentBlock.isFullAllBlock = false;
        }

        foreach (var piece in pieces)
        {
            foreach (var square in SquaresOf(piece))
                square.isHold = false;
        }

        foreach (var piece in pieces)
        {
            foreach (var square in SquaresOf(piece))
                square.idTable = -1;
        }

        foreach (var cell in listTable)
            cell.idColorBlock = -1;
        placementStartTime = Runtime.Time.RealTime;
        count = 0;
        foreach (var cell in listTable)
        {
            cell.block = null;
            cell.isFull = false;
        }
    }

    private void WriteSquaresPerColour()
    {
        if (Runtime.Instances.Get<GameManager>() is not { } gm)
            return;
        for (var k = 0; k < Math.Min(BoardModel.PieceCount, listIDColorBlock.Count); k++)
        {
            gm.Pieces.SetSquaresOfColour(listIDColorBlock[k], BoardModel.PieceSizes[k]);
        }
    }

    // The layout is final: no more contact reports, and the pieces never move again.
    private void Freeze()
    {
        foreach (var cell in listTable)
            cell.GetComponent<BoxCollider2D>()?.Remove();
        for (var k = 0; k < BoardModel.PieceCount; k++)
        {
            foreach (var square in SquaresOf(PieceAt(k)))
            {
                square.GetComponent<BoxCollider2D>()?.Remove();
                square.GetComponent<Rigidbody2D>()?.Remove();
            }
        }
    }
}
