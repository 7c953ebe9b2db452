using Quorvalen.Engine;
using Quorvalen.Rules;

namespace Quorvalen.Game.Board;

/// <summary>The engine's random source as the rules take it: the same stream, draw for draw, and nothing allocated per use.</summary>
public readonly struct RulesRandom(RandomSource source) : IRandomSource
{
    private readonly RandomSource source = source ?? throw new ArgumentNullException(nameof(source));

    /// <inheritdoc/>
    public int Next(int minInclusive, int maxExclusive) => source.Range(minInclusive, maxExclusive);
}
