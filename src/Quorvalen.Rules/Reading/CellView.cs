namespace Quorvalen.Rules.Reading;

/// <summary>A cell of a player's board as the bot sees it: the colour on it and its marks.</summary>
/// <param name="Colour">Colour id of the square on the cell, −1 for an empty cell.</param>
/// <param name="Played">Revealed at the end of a turn, or taken by a turn's automatic choices.</param>
/// <param name="RevealedHit">Revealed and holding a square.</param>
/// <param name="Chosen">Carries a choose marker of the running turn.</param>
/// <param name="HelpMarked">Carries a help marker.</param>
/// <param name="WrongMarked">Carries a miss marker.</param>
public readonly record struct CellView(int Colour, bool Played, bool RevealedHit, bool Chosen, bool HelpMarked, bool WrongMarked);
