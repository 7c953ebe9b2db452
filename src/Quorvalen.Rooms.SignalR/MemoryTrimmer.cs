using System.Globalization;
using System.Runtime;
using Microsoft.Extensions.Logging;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// Gives the memory a burst of load left behind back to the system once the load has fallen: the garbage collector
/// keeps what it grew into for the next burst, and after an attack that is hundreds of megabytes nobody needs. Looks
/// on a timer of the clock it is given; a fall is half the sockets of the peak gone (at least 64), or the bytes
/// received a second down to a quarter of their peak (of at least 1 MB a second). A full compacting collection stops
/// the server for a moment, which only a fall makes cheap: little is left alive then.
/// </summary>
internal sealed class MemoryTrimmer : IDisposable
{
    private const int LeastSocketDrop = 64;
    private const double LeastPeakBytesPerSecond = 1 << 20;
    private readonly TimeProvider time;
    private readonly Func<LoadSample> sample;
    private readonly Action trim;
    private readonly ILogger logger;
    private readonly ITimer? timer;
    private readonly object sync = new();
    private long lastAt;
    private long lastBytes;
    private int peakSockets;
    private double peakBytesPerSecond;

    public MemoryTrimmer(TimeProvider time, TimeSpan interval, Func<LoadSample> sample, Action trim, ILogger logger)
    {
        this.time = time;
        this.sample = sample;
        this.trim = trim;
        this.logger = logger;
        lastAt = time.GetTimestamp();
        lastBytes = sample().InboundBytes;
        if (interval > TimeSpan.Zero)
            timer = time.CreateTimer(_ => Check(), null, interval, interval);
    }

    /// <summary>Trims made so far.</summary>
    public int Trims { get; private set; }

    /// <summary>The collection that gives memory back: everything, the large-object heap compacted too.</summary>
    public static void CollectEverything()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Looks at the load once (the timer calls this).</summary>
    public void Check()
    {
        lock (sync)
        {
            var now = time.GetTimestamp();
            var seconds = time.GetElapsedTime(lastAt, now).TotalSeconds;
            var load = sample();
            var bytesPerSecond = seconds > 0 ? (load.InboundBytes - lastBytes) / seconds : 0;
            (lastAt, lastBytes) = (now, load.InboundBytes);
            peakSockets = Math.Max(peakSockets, load.PeakSockets);
            peakBytesPerSecond = Math.Max(peakBytesPerSecond, bytesPerSecond);
            var socketsFell = peakSockets - load.Sockets >= Math.Max(LeastSocketDrop, peakSockets / 2);
            var bytesFell = peakBytesPerSecond >= LeastPeakBytesPerSecond && bytesPerSecond <= peakBytesPerSecond / 4;
            if (!socketsFell && !bytesFell)
                return;
            var before = Environment.WorkingSet;
            trim();
            Trims++;
            var heap = GC.GetGCMemoryInfo();
            logger.LogInformation("Load fell (sockets {Peak} to {Now}, {PeakRate} to {Rate} KB/s received): memory given back, {Before} to {After} MB resident, {Heap} MB in the managed heap ({Committed} MB committed)",
                peakSockets, load.Sockets, Kilobytes(peakBytesPerSecond), Kilobytes(bytesPerSecond), before >> 20, Environment.WorkingSet >> 20,
                heap.HeapSizeBytes >> 20, heap.TotalCommittedBytes >> 20);
            (peakSockets, peakBytesPerSecond) = (load.Sockets, bytesPerSecond);
        }
    }

    public void Dispose() => timer?.Dispose();

    private static string Kilobytes(double bytesPerSecond) => (bytesPerSecond / 1024).ToString("F0", CultureInfo.InvariantCulture);
}
