using System.Diagnostics;

namespace Quorvalen.RoomsLoad;

/// <summary>One clock for every simulated client, so a call's send time can travel in its float argument.</summary>
internal static class BenchClock
{
    private static readonly Stopwatch Watch = Stopwatch.StartNew();

    public static double Now => Watch.Elapsed.TotalSeconds;
}
