using System.Net;
using Quorvalen.Rooms.Core;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// A rate limit per exact address (a token bucket each) on the clock it is given. An address whose allowance is
/// whole again is forgotten at the next look around, so many addresses leave little behind. Thread-safe.
/// </summary>
internal sealed class AddressRates(double perSecond, int burst, TimeProvider time)
{
    private readonly object sync = new();
    private readonly Dictionary<NetworkPrefix, Bucket> buckets = [];
    private readonly double capacity = Math.Max(1, burst);
    private long lastPrune = time.GetTimestamp();

    /// <summary>Addresses remembered now.</summary>
    public int Count
    {
        get
        {
            lock (sync)
                return buckets.Count;
        }
    }

    /// <summary>Takes one token for <paramref name="address"/>; false past its rate. Always true with no rate.</summary>
    public bool TryTake(IPAddress address)
    {
        if (perSecond <= 0)
            return true;
        var key = NetworkPrefix.Exact(address);
        var now = time.GetTimestamp();
        lock (sync)
        {
            Prune(now);
            if (!buckets.TryGetValue(key, out var bucket))
                buckets[key] = bucket = new Bucket { Tokens = capacity, At = now };
            bucket.Tokens = Math.Min(capacity, bucket.Tokens + (now - bucket.At) * perSecond / time.TimestampFrequency);
            bucket.At = now;
            if (bucket.Tokens < 1)
                return false;
            bucket.Tokens -= 1;
            return true;
        }
    }

    private void Prune(long now)
    {
        if (time.GetElapsedTime(lastPrune, now) < TimeSpan.FromSeconds(1))
            return;
        lastPrune = now;
        var full = capacity / perSecond;
        List<NetworkPrefix>? whole = null;
        foreach (var (key, bucket) in buckets)
        {
            if (time.GetElapsedTime(bucket.At, now).TotalSeconds >= full)
                (whole ??= []).Add(key);
        }
        whole?.ForEach(key => buckets.Remove(key));
    }

    private sealed class Bucket
    {
        public double Tokens;
        public long At;
    }
}
