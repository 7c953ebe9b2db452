namespace Quorvalen.Engine;

// The one place that may wrap the framework's generator and seed from the tick count.
#pragma warning disable RS0030

/// <summary>The engine's one source of random numbers. A seed makes a whole run repeatable.</summary>
public sealed class RandomSource
{
    private Random random;

    public RandomSource(int? seed = null)
    {
        Seed = seed ?? Environment.TickCount;
        random = new Random(Seed);
    }

    public int Seed { get; private set; }

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>
    /// The seed of stream <paramref name="streamIndex"/> of a run seeded with <paramref name="seed"/>: stream 0 is the
    /// run's own seed, every other index a well-mixed seed of its own, so that streams do not follow one another.
    /// </summary>
    public static int DeriveSeed(int seed, int streamIndex)
    {
        if (streamIndex == 0)
            return seed;
        unchecked
        {
            var z = ((ulong)(uint)seed << 32) | (uint)streamIndex;
            z += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return (int)(z ^ (z >> 31));
        }
    }

    /// <summary>A uniform integer with <paramref name="min"/> included and <paramref name="maxExclusive"/> excluded; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A uniform float in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public float Range(float min, float max) => max <= min ? min : min + (float)random.NextDouble() * (max - min);
}
#pragma warning restore RS0030
