/*
 * Steps its players one after another on a single background thread, aiming at a fixed frame rate.
 * Players are added before Start, because the loop walks the list without a lock. Another thread
 * flips Measuring, and each frame hands its players the shared histograms or null accordingly.
 * Stop lets the current frame finish and joins the thread.
 */
namespace Quorvalen.RoomsLoad;

/// <summary>One thread playing the frame loop of many refereed players.</summary>
internal sealed class RefereedDriver(int framesPerSecond)
{
    private readonly List<RefereedPlayer> players = [];
    private Thread? thread;
    private volatile bool stopping;

    public LatencyHistogram Latency { get; } = new();

    public LatencyHistogram MarkLatency { get; } = new();

    public volatile bool Measuring;

    public void Add(RefereedPlayer player) => players.Add(player);

    public long Received => players.Sum(p => p.Received);

    public long Matches => players.Sum(p => p.Matches);

    public void Start()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "refereed driver" };
        thread.Start();
    }

    public void Stop()
    {
        stopping = true;
        thread?.Join();
    }

    private void Run()
    {
        var frame = 1.0 / framesPerSecond;
        var next = BenchClock.Now;
        while (!stopping)
        {
            var now = BenchClock.Now;
            var measuring = Measuring;
            foreach (var player in players)
            {
                player.Latency = measuring ? Latency : null;
                player.MarkLatency = measuring ? MarkLatency : null;
                player.Frame(now);
            }
            next += frame;
            var wait = next - BenchClock.Now;
            // A short lag is caught up by running the next frames without sleep. Beyond 100 ms the
            // schedule restarts from now, so a long stall causes no burst of late frames.
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -0.1)
                next = BenchClock.Now;
        }
    }
}
