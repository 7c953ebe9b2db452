using Quorvalen.Rules;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>A repeatable stream of draws (xorshift), safe to share between threads.</summary>
public sealed class SeededRandom(ulong seed) : IRandomSource
{
    private ulong state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public int Next(int minInclusive, int maxExclusive)
    {
        lock (this)
        {
            state ^= state << 13;
            state ^= state >> 7;
            state ^= state << 17;
            return minInclusive + (int)(state % (ulong)(maxExclusive - minInclusive));
        }
    }
}
