namespace Quorvalen.Rules.Reveals;

/// <summary>What revealing one cell shows.</summary>
/// <param name="Cell">The cell.</param>
/// <param name="Hit">Whether a square lies on it.</param>
/// <param name="Piece">The piece of that square, −1 for a miss.</param>
/// <param name="Colour">The colour id of that square, −1 for a miss.</param>
public readonly record struct CellReveal(int Cell, bool Hit, int Piece, int Colour);
