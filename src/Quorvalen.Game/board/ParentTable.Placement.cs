using System.Collections;
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Rules.Board;
using Quorvalen.Rules.Layouts;
using Quorvalen.Rules.Pieces;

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
    /// whether each fits, and accepts the layout once all six lie on 26 distinct cells in a layout the rules
    /// accept. The caller starts it and keeps its handle in <see cref="holdRun"/>.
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

            var h = LayoutGenerator.DrawLeaderCell(ClaimedCells(), new RulesRandom(Runtime.Random));
            if (h >= 0 && h < listTable.Count && PieceAt(PlacingOrder[count]) is { } piece)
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
        var countRight = covered == BoardModel.CoveredCells && empty == listTable.Count - BoardModel.CoveredCells;
        var fault = countRight ? JudgeLayout() : LayoutFault.WrongSquareCount;
        if (fault == LayoutFault.None)
        {
            isFinishHoldAllBlock = true;
            Placement.Accepted++;
            Freeze();
            yield break;
        }

        Placement.Rejected++;
        if (countRight)
            Runtime.Log.Error($"{GameObject.Name}: the squares cover 26 cells, yet the layout breaks a rule ({fault}); starting over.");
        else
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

    /// <summary>
    /// The board's layout as the rules see it: each piece with the cell its leader square claimed and the cells all
    /// its squares claimed (−1 for a square without one). It is the accepted layout once
    /// <see cref="isFinishHoldAllBlock"/> is set.
    /// </summary>
    public Layout CurrentLayout()
    {
        var placements = new List<PiecePlacement>(BoardModel.PieceCount);
        for (var k = 0; k < BoardModel.PieceCount; k++)
        {
            if (PieceAt(k) is not { } piece)
                continue;
            var squares = SquaresOf(piece).ToList();
            var leader = squares.Find(s => s.isLeader)?.idTable ?? -1;
            var colour = squares.Count > 0 ? squares[0].idColorBlock : -1;
            placements.Add(new PiecePlacement(k, colour, leader, squares.Select(s => s.idTable)));
        }

        return new Layout(placements);
    }

    // The contact rules decided where each piece lies; the rules check the outcome, so that a layout handed over
    // is always one the other side accepts.
    private LayoutFault JudgeLayout()
    {
        var shapes = new PieceShape[BoardModel.PieceCount];
        for (var k = 0; k < shapes.Length; k++)
        {
            if (PieceAt(k) is not { } piece)
                return LayoutFault.WrongPieceCount;
            shapes[k] = PieceCatalog.ShapeOf(piece);
        }

        return LayoutRules.CheckShapes(CurrentLayout(), shapes);
    }

    // Cells a placed piece holds; a piece's leader may be dropped only on one of the others.
    private CellSet ClaimedCells()
    {
        var claimed = CellSet.Empty;
        for (var i = 0; i < listTable.Count && i < BoardModel.CellCount; i++)
        {
            if (listTable[i].isFull)
                claimed = claimed.With(i);
        }

        return claimed;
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
        if (GameManager.Instance is not { } gm)
            return;
        for (var k = 0; k < Math.Min(BoardModel.PieceCount, listIDColorBlock.Count); k++)
        {
            var size = BoardModel.PieceSizes[k];
            switch (listIDColorBlock[k])
            {
                case 0: gm.numberBlockIDColor0 = size; break;
                case 1: gm.numberBlockIDColor1 = size; break;
                case 2: gm.numberBlockIDColor2 = size; break;
                case 3: gm.numberBlockIDColor3 = size; break;
                case 4: gm.numberBlockIDColor4 = size; break;
                case 5: gm.numberBlockIDColor5 = size; break;
            }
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
