namespace Quorvalen.Rules.Rating;

/// <summary>A player's record: wins, and losses with every leave counted among them.</summary>
/// <param name="Wins">Matches won.</param>
/// <param name="Losses">Matches lost or left.</param>
public readonly record struct WinLossRecord(int Wins, int Losses)
{
    /// <summary>The record after <paramref name="result"/>.</summary>
    public WinLossRecord After(MatchResult result) => result switch
    {
        MatchResult.Win => this with { Wins = Wins + 1 },
        MatchResult.Loss or MatchResult.Left => this with { Losses = Losses + 1 },
        _ => throw new ArgumentOutOfRangeException(nameof(result), result, "Not a match result."),
    };
}
