namespace Quorvalen.RoomsLoad;

/// <summary>Call latencies in 0.1 ms steps up to 2 s; one per driver thread, merged at the end.</summary>
internal sealed class LatencyHistogram
{
    private const double StepMs = 0.1;
    private readonly long[] buckets = new long[20_001];

    public long Count { get; private set; }

    public void Add(double milliseconds)
    {
        var index = (int)Math.Clamp(milliseconds / StepMs, 0, buckets.Length - 1);
        buckets[index]++;
        Count++;
    }

    public void Merge(LatencyHistogram other)
    {
        for (var i = 0; i < buckets.Length; i++)
            buckets[i] += other.buckets[i];
        Count += other.Count;
    }

    /// <summary>Takes out what <paramref name="part"/> (a subset of these calls) holds.</summary>
    public void Subtract(LatencyHistogram part)
    {
        for (var i = 0; i < buckets.Length; i++)
            buckets[i] -= part.buckets[i];
        Count -= part.Count;
    }

    public void Clear()
    {
        Array.Clear(buckets);
        Count = 0;
    }

    /// <summary>Writes the non-empty buckets as "label bucket count" lines, for merging runs of several processes.</summary>
    public void WriteTo(TextWriter writer, string label)
    {
        for (var i = 0; i < buckets.Length; i++)
        {
            if (buckets[i] > 0)
                writer.WriteLine($"{label} {i} {buckets[i]}");
        }
    }

    public double Percentile(double p)
    {
        var target = (long)Math.Ceiling(Count * p);
        long seen = 0;
        for (var i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= target && seen > 0)
                return (i + 1) * StepMs;
        }
        return double.NaN;
    }
}
