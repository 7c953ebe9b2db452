using Quorvalen.Rules.Board;
using Quorvalen.Rules.Layouts;
using Quorvalen.Rules.Pieces;
using Quorvalen.Rules.Reveals;

namespace Quorvalen.Rules.Turns;

/// <summary>
/// One side's board as the opponent attacks it: the hidden layout (one <see cref="LayoutRules"/> accepts) and the
/// cells revealed so far. Applying each turn's reveal in turn runs a whole match on that board.
/// </summary>
/// <param name="Layout">The hidden pieces.</param>
/// <param name="Played">Cells revealed in the turns so far.</param>
public sealed record BoardUnderAttack(Layout Layout, CellSet Played)
{
    /// <summary>A board before its first turn: nothing revealed.</summary>
    public static BoardUnderAttack Start(Layout layout) => new(layout, CellSet.Empty);

    /// <summary>Revealed cells that hold a square.</summary>
    public CellSet Hits => Played.Intersect(Layout.Covered);

    /// <summary>Squares found so far.</summary>
    public int FoundCount => Hits.Count;

    /// <summary>Every square found: the attacker has won.</summary>
    public bool AllFound => FoundCount == PieceRoster.SquareCount;

    /// <summary>Cells not revealed yet.</summary>
    public CellSet Unplayed => Played.Complement;

    /// <summary>Whether <paramref name="cells"/> can be one turn's reveal here.</summary>
    public TurnFault CheckTurn(CellSet cells)
    {
        if (cells.Count > MoveBudget.MovesPerTurn)
            return TurnFault.TooManyCells;
        if (cells.Overlaps(Played))
            return TurnFault.CellAlreadyPlayed;
        if (cells.Count < Math.Min(MoveBudget.MovesPerTurn, Unplayed.Count))
            return TurnFault.TooFewCells;
        return TurnFault.None;
    }

    /// <summary>Reveals <paramref name="cells"/> as one turn; throws unless <see cref="CheckTurn"/> allows them.</summary>
    public TurnReveal ApplyTurn(CellSet cells)
    {
        var fault = CheckTurn(cells);
        if (fault != TurnFault.None)
            throw new ArgumentException($"Cells {cells} cannot be a turn here: {fault}.", nameof(cells));
        var after = this with { Played = Played.Union(cells) };
        var wholeBefore = RevealRules.WholePieces(Layout, Played);
        var newlyWhole = RevealRules.WholePieces(Layout, after.Played).Where(p => !wholeBefore.Contains(p));
        return new TurnReveal(RevealRules.Reveal(Layout, cells), [.. newlyWhole], after);
    }
}
