using Quorvalen.Rules.Board;

namespace Quorvalen.Rules.Reveals;

/// <summary>A piece whose every square has been revealed, with its cells, so it can be shown whole.</summary>
/// <param name="Piece">The piece index.</param>
/// <param name="Colour">Its colour id.</param>
/// <param name="Cells">All its cells.</param>
public sealed record WholePiece(int Piece, int Colour, CellSet Cells);
