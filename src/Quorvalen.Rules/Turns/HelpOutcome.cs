using Quorvalen.Rules.Board;

namespace Quorvalen.Rules.Turns;

/// <summary>The result of asking for a help.</summary>
/// <param name="Refusal">Why no help was given, or <see cref="HelpRefusal.None"/>.</param>
/// <param name="Cell">The cell the help points out, −1 when refused.</param>
/// <param name="Turn">The running turn with the new help marker, or unchanged when refused.</param>
public readonly record struct HelpOutcome(HelpRefusal Refusal, int Cell, TurnChoices Turn)
{
    /// <summary>Whether a help was given.</summary>
    public bool Granted => Refusal == HelpRefusal.None && BoardGeometry.IsCell(Cell);
}
