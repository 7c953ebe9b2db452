/*
 * Wraps the library generator with a fixed seed, so equal seeds repeat the same draws.
 */
namespace Quorvalen.Rules.Tests.Support;

/// <summary>A repeatable stream for tests.</summary>
public sealed class SeededRandom(int seed) : IRandomSource
{
    private readonly Random random = new(seed);

    public int Next(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);
}
