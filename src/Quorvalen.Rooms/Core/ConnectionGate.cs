using System.Net;

namespace Quorvalen.Rooms.Core;

/// <summary>
/// Counts open connections overall, per exact address and per network prefix, limits how fast a prefix opens new
/// ones, and turns away those past any of these. Rates are read on the clock it is given. Thread-safe.
/// </summary>
public sealed class ConnectionGate
{
    private readonly object sync = new();
    private readonly Dictionary<NetworkPrefix, int> perAddress = [];
    private readonly Dictionary<NetworkPrefix, PrefixEntry> perPrefix = [];
    private readonly TimeProvider time;
    private readonly double refillSeconds;
    private long lastPrune;
    private int total;
    private int peak;

    /// <summary>A gate with the given caps, its rates on <paramref name="time"/>.</summary>
    public ConnectionGate(ConnectionCaps caps, TimeProvider? time = null)
    {
        Caps = caps;
        this.time = time ?? TimeProvider.System;
        lastPrune = this.time.GetTimestamp();
        refillSeconds = caps.NewPerSecondPerPrefix > 0 ? Math.Max(1, caps.NewBurstPerPrefix) / caps.NewPerSecondPerPrefix : 0;
    }

    /// <summary>What the gate lets in.</summary>
    public ConnectionCaps Caps { get; }

    /// <summary>Connections open now.</summary>
    public int Count => Volatile.Read(ref total);

    /// <summary>The most connections open at once since the last call (or since the start), and from now on counts
    /// from those open now.</summary>
    public int TakePeak()
    {
        lock (sync)
        {
            var most = Math.Max(peak, total);
            peak = total;
            return most;
        }
    }

    /// <summary>Prefixes the gate keeps track of now (those with open connections, and those whose rate has not
    /// recovered yet).</summary>
    public int TrackedPrefixes
    {
        get
        {
            lock (sync)
                return perPrefix.Count;
        }
    }

    /// <summary>The prefix <paramref name="address"/> is counted in.</summary>
    public NetworkPrefix PrefixOf(IPAddress address) => NetworkPrefix.Of(address, Caps.IPv4PrefixLength, Caps.IPv6PrefixLength);

    /// <summary>Takes a place for a connection from <paramref name="address"/>: <see cref="GateRefusal.None"/> when
    /// taken (hand it back with <see cref="Release"/>), else why not.</summary>
    public GateRefusal TryEnter(IPAddress address)
    {
        var exact = NetworkPrefix.Exact(address);
        var prefix = PrefixOf(address);
        var now = time.GetTimestamp();
        lock (sync)
        {
            PruneIfDue(now);
            if (total >= Caps.Total)
                return GateRefusal.Full;
            var fromAddress = perAddress.GetValueOrDefault(exact);
            if (fromAddress >= Caps.PerAddress)
                return GateRefusal.Address;
            perPrefix.TryGetValue(prefix, out var entry);
            entry ??= new PrefixEntry(Math.Max(1, Caps.NewBurstPerPrefix), now);
            if (entry.Open >= Caps.PerPrefix)
                return GateRefusal.Prefix;
            if (Caps.NewPerSecondPerPrefix > 0 && !entry.TryTake(now, Caps.NewPerSecondPerPrefix, Caps.NewBurstPerPrefix, time.TimestampFrequency))
            {
                // Remembered even with nothing open: the prefix has spent its allowance.
                perPrefix[prefix] = entry;
                return GateRefusal.Rate;
            }
            entry.Open++;
            perPrefix[prefix] = entry;
            perAddress[exact] = fromAddress + 1;
            total++;
            peak = Math.Max(peak, total);
            return GateRefusal.None;
        }
    }

    /// <summary>Gives back the place of a connection from <paramref name="address"/>.</summary>
    public void Release(IPAddress address)
    {
        var exact = NetworkPrefix.Exact(address);
        var prefix = PrefixOf(address);
        var now = time.GetTimestamp();
        lock (sync)
        {
            if (!perAddress.TryGetValue(exact, out var fromAddress))
                return;
            if (fromAddress <= 1)
                perAddress.Remove(exact);
            else
                perAddress[exact] = fromAddress - 1;
            total--;
            if (perPrefix.TryGetValue(prefix, out var entry) && --entry.Open <= 0 && IsRecovered(entry, now))
                perPrefix.Remove(prefix);
        }
    }

    private bool IsRecovered(PrefixEntry entry, long now) =>
        refillSeconds == 0 || time.GetElapsedTime(entry.LastTake, now).TotalSeconds >= refillSeconds;

    /// <summary>Forgets, about once a second, the prefixes with nothing open whose allowance is whole again, so that
    /// a sweep of many addresses leaves nothing behind.</summary>
    private void PruneIfDue(long now)
    {
        if (time.GetElapsedTime(lastPrune, now) < TimeSpan.FromSeconds(1))
            return;
        lastPrune = now;
        List<NetworkPrefix>? idle = null;
        foreach (var (prefix, entry) in perPrefix)
        {
            if (entry.Open <= 0 && IsRecovered(entry, now))
                (idle ??= []).Add(prefix);
        }
        idle?.ForEach(prefix => perPrefix.Remove(prefix));
    }

    private sealed class PrefixEntry(double tokens, long lastTake)
    {
        public int Open;
        public double Tokens = tokens;
        public long LastTake = lastTake;

        public bool TryTake(long now, double perSecond, int burst, long frequency)
        {
            Tokens = Math.Min(Math.Max(1, burst), Tokens + (now - LastTake) * perSecond / frequency);
            LastTake = now;
            if (Tokens < 1)
                return false;
            Tokens -= 1;
            return true;
        }
    }
}
