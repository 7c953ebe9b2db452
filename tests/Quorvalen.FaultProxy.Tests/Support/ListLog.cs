using Quorvalen.FaultProxy.Forwarding;

namespace Quorvalen.FaultProxy.Tests.Support;

/// <summary>A log that keeps its lines for a test to read.</summary>
public sealed class ListLog : IProxyLog
{
    private readonly List<string> lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
                return [.. lines];
        }
    }

    public void Line(string text)
    {
        lock (lines)
            lines.Add(text);
    }
}
