using System.Collections.Immutable;
using Quorvalen.Rules.Turns;

namespace Quorvalen.Rules.Reveals;

/// <summary>What a turn revealed on the attacked board, and the board after it.</summary>
/// <param name="Cells">Each revealed cell, in board order.</param>
/// <param name="FoundWhole">Pieces whose last square this turn revealed, in colour order; each piece appears in one turn only.</param>
/// <param name="After">The board with this turn's cells revealed.</param>
public sealed record TurnReveal(ImmutableArray<CellReveal> Cells, ImmutableArray<WholePiece> FoundWhole, BoardUnderAttack After)
{
    /// <summary>Whether this turn found the last square: the mover wins.</summary>
    public bool EndsMatch => After.AllFound;
}
