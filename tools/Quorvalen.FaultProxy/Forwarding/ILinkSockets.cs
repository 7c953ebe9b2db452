namespace Quorvalen.FaultProxy.Forwarding;

/// <summary>The two ends of a proxied connection as a link uses them: streams to copy and a way to close both.</summary>
public interface ILinkSockets
{
    /// <summary>The client's side.</summary>
    Stream Client { get; }

    /// <summary>The target's side.</summary>
    Stream Target { get; }

    /// <summary>Closes both sides; with <paramref name="reset"/> at once (a TCP reset), else in the usual way. Only
    /// the first call does anything.</summary>
    void Close(bool reset);
}
