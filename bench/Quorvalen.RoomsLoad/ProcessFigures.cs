namespace Quorvalen.RoomsLoad;

/// <summary>The CPU, context switches and memory of the servers, Redis and the generator itself over the measured
/// window: taken at its start, printed at its end.</summary>
internal sealed class ProcessFigures
{
    private readonly LoadOptions options;
    private readonly double serversCpu0;
    private readonly double switches0;
    private readonly double redisCpu0;
    private readonly double selfCpu0;

    private ProcessFigures(LoadOptions options)
    {
        this.options = options;
        serversCpu0 = options.ServerPid > 0 ? ServersCpu() : 0;
        switches0 = options.ServerPid > 0 ? ServersSwitches() : 0;
        redisCpu0 = options.RedisPid > 0 ? ProcessStats.CpuSeconds(options.RedisPid) : 0;
        selfCpu0 = ProcessStats.CpuSeconds(Environment.ProcessId);
    }

    public static ProcessFigures Start(LoadOptions options) => new(options);

    /// <summary>Prints the figures over <paramref name="seconds"/>, per call where <paramref name="received"/>
    /// calls reached the clients.</summary>
    public void Print(double seconds, long received)
    {
        var perCall = Math.Max(1, received);
        if (options.ServerPid > 0)
        {
            var serverCpu = (ServersCpu() - serversCpu0) / seconds;
            // Each wake-up of a server thread is a context switch: what a relayed call costs beyond its CPU shows here.
            var switches = ServersSwitches() - switches0;
            Console.WriteLine($"server CPU                 {serverCpu:F2} cores ({options.ServerPids.Length} processes)");
            Console.WriteLine($"server context switches    {switches / seconds:F0} a second, {switches * 1000 / perCall:F1} per 1000 calls received");
            Console.WriteLine($"server memory peak / now   {ProcessStats.MemoryMb(options.ServerPid, "VmHWM"):F0} / {ProcessStats.MemoryMb(options.ServerPid, "VmRSS"):F0} MB");
        }
        if (options.RedisPid > 0)
        {
            var redisCpu = (ProcessStats.CpuSeconds(options.RedisPid) - redisCpu0) / seconds;
            Console.WriteLine($"redis CPU                  {redisCpu:F2} cores, {redisCpu * 1e6 / (perCall / seconds):F1} us per call received");
        }
        var selfCpu = (ProcessStats.CpuSeconds(Environment.ProcessId) - selfCpu0) / seconds;
        Console.WriteLine($"load generator CPU         {selfCpu:F2} cores, peak {ProcessStats.MemoryMb(Environment.ProcessId, "VmHWM"):F0} MB");
    }

    /// <summary>0 when <paramref name="p99"/> is within the goal; else says so and gives 1, the run's exit code.</summary>
    public int Goal(double p99, string what)
    {
        if (p99 < options.GoalMilliseconds)
            return 0;
        Console.WriteLine($"GOAL MISSED: {what} p99 {p99:F1} ms, not below {options.GoalMilliseconds} ms");
        return 1;
    }

    private double ServersCpu() => options.ServerPids.Sum(ProcessStats.CpuSeconds);

    private double ServersSwitches() => options.ServerPids.Sum(p => (double)ProcessStats.ContextSwitches(p));
}
