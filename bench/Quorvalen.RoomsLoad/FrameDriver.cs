/*
 * Drives its pairs from a single background thread: each frame calls Frame on every pair in turn,
 * and the handlers set up in Add record what arrives while Measuring is true. Add the pairs first,
 * then Start, ResetCounts and set Measuring; read the results after Stop.
 */
using Quorvalen.Game.Platform;

namespace Quorvalen.RoomsLoad;

/// <summary>One thread playing the frame loop of many pairs, and recording what its clients receive.</summary>
internal sealed class FrameDriver
{
    private readonly List<LoadPair> pairs = [];
    private readonly int framesPerSecond;
    private Thread? thread;
    /// <summary>
    /// Volatile, so the loop sees the request from another thread; it is not reset, so a stopped
    /// driver cannot be started again.
    /// </summary>
    private volatile bool stopping;

    public FrameDriver(int framesPerSecond) => this.framesPerSecond = framesPerSecond;

    public LatencyHistogram Latency { get; } = new();

    /// <summary>The same, only in rooms whose players are on two servers.</summary>
    public LatencyHistogram SpanningLatency { get; } = new();

    public long CallsReceived { get; private set; }

    public long Frames { get; private set; }

    /// <summary>Per second of the measured window: timer calls received, and those later than 50 ms.</summary>
    public long[] PerSecond { get; } = new long[3600];

    public long[] LatePerSecond { get; } = new long[3600];

    public double MeasureStart;

    public volatile bool Measuring;

    public void Add(LoadPair pair, bool spans = false)
    {
        // The list has no lock and Run walks it every frame, so pairs must be in before Start.
        pairs.Add(pair);
        foreach (var player in pair.Players)
        {
            var table = new RemoteCallHandlerTable()
                .Add("SetTimePerTurn", args =>
                {
                    if (!Measuring)
                        return;
                    CallsReceived++;
                    var now = BenchClock.Now;
                    var ms = (now - args.GetFloat(0)) * 1000;
                    // A spanning call goes into both histograms, which makes SpanningLatency a
                    // subset that LatencyHistogram.Subtract can take out of Latency.
                    Latency.Add(ms);
                    if (spans)
                        SpanningLatency.Add(ms);
                    // The slot follows arrival, not sending: 12.7 s into the window is slot 12.
                    // Anything after an hour lands in the last slot, 3599.
                    var second = Math.Clamp((int)(now - MeasureStart), 0, PerSecond.Length - 1);
                    PerSecond[second]++;
                    if (ms > 50)
                        LatePerSecond[second]++;
                });
            // These calls are counted but not timed, as their arguments are not read as a send
            // time.
            foreach (var name in new[] { "HandleCountMoves", "HandleShowOpponentChooseTable", "HandleTurnGame", "HandleEndTurnForParentTablePlayer" })
                table.Add(name, _ => { if (Measuring) CallsReceived++; });
            player.RegisterView(1, table);
        }
    }

    public void Start()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "frame driver" };
        thread.Start();
    }

    public void Stop()
    {
        stopping = true;
        // Waits for the current frame to end, so the counts no longer change through this thread
        // afterwards.
        thread?.Join();
    }

    /// <summary>Clears the counts for the measured window; call before setting <see cref="Measuring"/>.</summary>
    public void ResetCounts()
    {
        // With Measuring false the handlers return early and leave these counts alone; the
        // volatile write that sets it then makes the cleared values visible to the driver thread.
        Latency.Clear();
        SpanningLatency.Clear();
        Array.Clear(PerSecond);
        Array.Clear(LatePerSecond);
        MeasureStart = BenchClock.Now;
        CallsReceived = 0;
        Frames = 0;
    }

    private void Run()
    {
        var frame = 1.0 / framesPerSecond;
        var next = BenchClock.Now;
        while (!stopping)
        {
            var now = BenchClock.Now;
            foreach (var pair in pairs)
                pair.Frame(now);
            if (Measuring)
                Frames++;
            // Frames keep to a fixed schedule, so one slow frame shortens the next wait. More than
            // 100 ms behind, the schedule starts afresh from now.
            next += frame;
            var wait = next - BenchClock.Now;
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -0.1)
                next = BenchClock.Now;
        }
    }
}
