using System.Globalization;
using Quorvalen.FaultProxy.Forwarding;

namespace Quorvalen.FaultProxy;

/// <summary>The proxy's events on stderr, each with the local time to the millisecond.</summary>
public sealed class ConsoleProxyLog(TimeProvider time) : IProxyLog
{
    private readonly Lock sync = new();

    public void Line(string text)
    {
        var stamp = time.GetLocalNow().ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (sync)
            Console.Error.WriteLine($"{stamp} {text}");
    }
}
