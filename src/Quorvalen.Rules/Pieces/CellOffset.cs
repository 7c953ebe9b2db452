namespace Quorvalen.Rules.Pieces;

/// <summary>Where a square of a piece lies from its leader square, in cells: columns to the right, rows down.</summary>
public readonly record struct CellOffset(int Column, int Row);
