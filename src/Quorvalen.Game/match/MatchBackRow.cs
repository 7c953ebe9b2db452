namespace Quorvalen.Game.Match;

/// <summary>One screen of the match for the back key: whether it is up, and what Escape does there.</summary>
public sealed record MatchBackRow(string Screen, Func<GameManager, bool> IsOpen, Action<GameManager> Back);
