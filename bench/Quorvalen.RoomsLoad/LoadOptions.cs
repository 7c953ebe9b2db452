using System.Globalization;
using Quorvalen.Rooms.SignalR;

namespace Quorvalen.RoomsLoad;

/// <summary>The load run's settings, from the command line.</summary>
internal sealed record LoadOptions
{
    public string ServerUrl => ServerUrls[0];

    /// <summary>The servers (sharing one Redis when more than one): pair i's creator is on server i mod N, and
    /// the joiners of every other run of N pairs on the next one, so that half the rooms span two servers.</summary>
    public string[] ServerUrls { get; init; } = ["http://127.0.0.1:47810"];
    public int Clients { get; init; } = 1000;
    public int Seconds { get; init; } = 30;

    /// <summary>Load before the measured window: a server on one core is still compiling its hot paths for a while.</summary>
    public int WarmupSeconds { get; init; } = 5;
    public int FramesPerSecond { get; init; } = 300;
    public int Drivers { get; init; } = Environment.ProcessorCount;
    public double TurnSeconds { get; init; } = 4;

    /// <summary>Every pair changes turns in the same frame, as the runs before the turns were spread did: each turn
    /// change is then a burst of some eight calls per room at once.</summary>
    public bool TurnsInStep { get; init; }

    /// <summary>Both players of every pair on one server: what the servers hold when no room spans two of them.</summary>
    public bool LocalPairs { get; init; }
    public int ServerPid => ServerPids.Length > 0 ? ServerPids[0] : 0;

    /// <summary>The server processes whose CPU is summed.</summary>
    public int[] ServerPids { get; init; } = [];

    /// <summary>The shared Redis's process, for its CPU; 0 for none.</summary>
    public int RedisPid { get; init; }
    public RoomWireProtocol Protocol { get; init; } = RoomWireProtocol.MessagePack;
    public bool SizesOnly { get; init; }

    /// <summary>Pairs per round of the crossing-search run; 0 runs the load instead.</summary>
    public int CrossingPairs { get; init; }

    /// <summary>Clients that connect and then watch the server shut down; 0 runs the load instead.</summary>
    public int WatchShutdown { get; init; }

    /// <summary>Hostile clients to run against one honest pair (0: the pair alone, its baseline); null runs the load instead.</summary>
    public int? AttackClients { get; init; }

    /// <summary>Clients whose memory on the server is measured idle, then two to a room; 0 runs the load instead.</summary>
    public int MemoryClients { get; init; }

    /// <summary>Which hostile kinds the attack run starts: any of f (flood), b (buffer), c (churn).</summary>
    public string AttackKinds { get; init; } = "fbc";

    /// <summary>The memory run holds its idle step 20 s longer, for a heap dump of the server.</summary>
    public bool MemoryPause { get; init; }

    /// <summary>Rounds of the crossing-search run.</summary>
    public int CrossingRounds { get; init; } = 10;

    /// <summary>The game-mode value this generator's clients match on, so that generators never pair across processes.</summary>
    public string Pool { get; init; } = "Quorvalen";

    /// <summary>Where the measured latencies go as buckets, so that several generators' runs give one percentile; null for nowhere.</summary>
    public string? LatencyOut { get; init; }

    /// <summary>Refereed matches (game version 2): profile, layout, a few marks a turn and pings, instead of the
    /// old match's every-frame turn clock.</summary>
    public bool Refereed { get; init; }

    /// <summary>The p99 round trip a run must stay below; past it the generator says so and exits with 1.</summary>
    public double GoalMilliseconds { get; init; } = 50;

    public static LoadOptions Parse(string[] args)
    {
        var options = new LoadOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => args[++i];
            int NextInt() => int.Parse(Next(), CultureInfo.InvariantCulture);
            options = args[i] switch
            {
                "--server" => options with { ServerUrls = Next().Split(',') },
                "--clients" => options with { Clients = NextInt() / 2 * 2 },
                "--seconds" => options with { Seconds = NextInt() },
                "--warmup" => options with { WarmupSeconds = NextInt() },
                "--fps" => options with { FramesPerSecond = NextInt() },
                "--drivers" => options with { Drivers = NextInt() },
                "--turns-in-step" => options with { TurnsInStep = true },
                "--local-pairs" => options with { LocalPairs = true },
                "--turn" => options with { TurnSeconds = double.Parse(Next(), CultureInfo.InvariantCulture) },
                "--server-pid" => options with { ServerPids = [.. Next().Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture))] },
                "--redis-pid" => options with { RedisPid = NextInt() },
                "--protocol" => options with { Protocol = Next() == "json" ? RoomWireProtocol.Json : RoomWireProtocol.MessagePack },
                "--refereed" => options with { Refereed = true },
                "--sizes" => options with { SizesOnly = true },
                "--pool" => options with { Pool = Next() },
                "--latency-out" => options with { LatencyOut = Next() },
                "--goal-ms" => options with { GoalMilliseconds = NextInt() },
                "--crossing" => options with { CrossingPairs = NextInt() },
                "--rounds" => options with { CrossingRounds = NextInt() },
                "--attack" => options with { AttackClients = NextInt() },
                "--memory" => options with { MemoryClients = NextInt() / 2 * 2 },
                "--attack-kinds" => options with { AttackKinds = Next() },
                "--memory-pause" => options with { MemoryPause = true },
                "--watch-shutdown" => options with { WatchShutdown = NextInt() },
                _ => throw new ArgumentException("unknown option " + args[i]),
            };
        }
        return options;
    }
}
