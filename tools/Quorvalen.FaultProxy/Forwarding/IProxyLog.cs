namespace Quorvalen.FaultProxy.Forwarding;

/// <summary>Where the proxy tells what happens to its connections, one line per event.</summary>
public interface IProxyLog
{
    void Line(string text);
}
