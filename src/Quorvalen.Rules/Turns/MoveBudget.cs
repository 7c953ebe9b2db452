namespace Quorvalen.Rules.Turns;

/// <summary>The moves of a turn: each chosen cell takes one, a withdrawn choice gives it back.</summary>
public static class MoveBudget
{
    /// <summary>Moves a turn starts with, restored at every hand-over: a turn reveals up to three cells.</summary>
    public const int MovesPerTurn = 3;
}
