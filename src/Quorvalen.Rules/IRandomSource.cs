namespace Quorvalen.Rules;

/// <summary>
/// The only randomness the rules take: uniform integers in a half-open range. Callers choose the stream, so a
/// seeded game, a bot and a referee each draw from their own. Functions take it as a type parameter, which lets a
/// struct wrapper over a shared stream pass without allocating; the stream's state must live behind that wrapper.
/// </summary>
public interface IRandomSource
{
    /// <summary>A uniform integer from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    int Next(int minInclusive, int maxExclusive);
}
