using Quorvalen.Rules.Rating;

namespace Quorvalen.Game.Menu;

/// <summary>What a settled result left in the profile: the rating change and the new rating and record.</summary>
public readonly record struct SettledResult(MatchResult Result, int Change, int Elo, int Win, int Lose);
