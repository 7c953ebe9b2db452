using Quorvalen.Rules.Board;
using Quorvalen.Rules.Pieces;

namespace Quorvalen.Rules.Layouts;

/// <summary>
/// Which layouts may be played, and so which a device may claim: the six pieces of the match's piece set, each
/// once, in its colour, its squares on the cells of its shape variant put on its leader cell, all on the board,
/// no two pieces on one cell. Pieces may touch, side by side or corner to corner: the placement keeps no gap,
/// so every layout these rules accept is one the placement can produce, and the placement produces no other.
/// </summary>
public static class LayoutRules
{
    /// <summary>The first rule <paramref name="layout"/> breaks for the match's <paramref name="set"/> and <paramref name="catalogue"/>, or <see cref="LayoutFault.None"/>.</summary>
    public static LayoutFault Check(Layout layout, PieceSet set, ShapeCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(set);
        ArgumentNullException.ThrowIfNull(catalogue);
        if (PieceSetRules.Check(set, catalogue) != PieceSetFault.None)
            return LayoutFault.InvalidPieceSet;
        var shapes = new PieceShape[PieceRoster.Count];
        for (var k = 0; k < shapes.Length; k++)
            shapes[k] = catalogue.ShapeOf(k, set.Variants[k]);
        return Check(layout, shapes, set);
    }

    /// <summary>
    /// The rules of cells alone, <paramref name="shapes"/>[k] being the shape piece k lies in; colours are not
    /// judged. A board checks its own finished placement this way.
    /// </summary>
    public static LayoutFault CheckShapes(Layout layout, IReadOnlyList<PieceShape> shapes)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(shapes);
        if (shapes.Count != PieceRoster.Count)
            throw new ArgumentException("One shape per piece is needed.", nameof(shapes));
        return Check(layout, shapes, null);
    }

    // Rule by rule over all pieces, so that the fault named is the first rule broken, whichever piece breaks it.
    private static LayoutFault Check(Layout layout, IReadOnlyList<PieceShape> shapes, PieceSet? colours)
    {
        var pieces = layout.Placements;
        if (pieces.Length != PieceRoster.Count)
            return LayoutFault.WrongPieceCount;

        Span<bool> seen = stackalloc bool[PieceRoster.Count];
        foreach (var p in pieces)
        {
            if (!PieceRoster.IsPiece(p.Piece))
                return LayoutFault.UnknownPiece;
            if (seen[p.Piece])
                return LayoutFault.RepeatedPiece;
            seen[p.Piece] = true;
        }

        if (colours is not null && pieces.Any(p => p.Colour != colours.ColourOf(p.Piece)))
            return LayoutFault.WrongColour;
        if (pieces.Any(p => p.Cells.Length != PieceRoster.SizeOf(p.Piece)))
            return LayoutFault.WrongSquareCount;
        if (pieces.Any(p => !BoardGeometry.IsCell(p.LeaderCell) || p.Cells.Any(c => !BoardGeometry.IsCell(c))))
            return LayoutFault.CellOffBoard;
        if (pieces.Any(p => p.CellSet.Count != p.Cells.Length))
            return LayoutFault.RepeatedCell;
        if (pieces.Any(p => !p.Cells.Contains(p.LeaderCell)))
            return LayoutFault.LeaderNotOnPiece;
        foreach (var p in pieces)
        {
            if (!shapes[p.Piece].TryCover(p.LeaderCell, out var cells) || cells != p.CellSet)
                return LayoutFault.WrongShape;
        }

        var covered = CellSet.Empty;
        foreach (var p in pieces)
        {
            if (covered.Overlaps(p.CellSet))
                return LayoutFault.Overlap;
            covered = covered.Union(p.CellSet);
        }

        return LayoutFault.None;
    }
}
