namespace Quorvalen.FaultProxy.Forwarding;

/// <summary>Every connection the proxy has accepted, open or closed, numbered from 1 in the order they came.</summary>
public sealed class LinkTable
{
    private readonly Lock sync = new();
    private readonly List<ProxyLink> links = [];

    /// <summary>Numbers and keeps a new link.</summary>
    public ProxyLink Add(int listener, ILinkSockets sockets, FaultGate gate, TimeProvider time)
    {
        lock (sync)
        {
            var link = new ProxyLink(links.Count + 1, listener, sockets, gate, time);
            links.Add(link);
            return link;
        }
    }

    /// <summary>Every link so far, in order.</summary>
    public IReadOnlyList<ProxyLink> All()
    {
        lock (sync)
            return [.. links];
    }

    /// <summary>The open links, of one listener and with one number when those are given.</summary>
    public IReadOnlyList<ProxyLink> Open(int? listener = null, int? index = null) =>
        [.. All().Where(l => l.IsOpen && (listener is null || l.Listener == listener) && (index is null || l.Index == index))];
}
