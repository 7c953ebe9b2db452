using System.Collections.Immutable;
using Quorvalen.Rules.Board;
using Quorvalen.Rules.Layouts;

namespace Quorvalen.Rules.Reveals;

/// <summary>What revealed cells show of a layout.</summary>
public static class RevealRules
{
    /// <summary>Hit or miss for each of <paramref name="cells"/>, in board order, with the piece and colour of each hit.</summary>
    public static ImmutableArray<CellReveal> Reveal(Layout layout, CellSet cells)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var reveals = ImmutableArray.CreateBuilder<CellReveal>(cells.Count);
        foreach (var cell in cells)
        {
            reveals.Add(layout.PlacementAt(cell) is { } p
                ? new CellReveal(cell, true, p.Piece, p.Colour)
                : new CellReveal(cell, false, -1, -1));
        }

        return reveals.MoveToImmutable();
    }

    /// <summary>The pieces of <paramref name="layout"/> whose every cell is in <paramref name="revealed"/>, in colour order.</summary>
    public static ImmutableArray<WholePiece> WholePieces(Layout layout, CellSet revealed)
    {
        ArgumentNullException.ThrowIfNull(layout);
        return
        [
            .. layout.Placements
                .Where(p => p.Cells.Length > 0 && p.CellSet.Except(revealed).IsEmpty)
                .OrderBy(p => p.Colour)
                .Select(p => new WholePiece(p.Piece, p.Colour, p.CellSet)),
        ];
    }
}
