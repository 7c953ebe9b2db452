namespace Quorvalen.FaultProxy.Forwarding;

/// <summary>The proxy: its listeners, one per route, and the table of the connections they took.</summary>
public sealed class FaultProxy
{
    private readonly TimeProvider time;

    public FaultProxy(IReadOnlyList<ProxyRoute> routes, TimeProvider time, IProxyLog log)
    {
        ArgumentNullException.ThrowIfNull(routes);
        ArgumentOutOfRangeException.ThrowIfZero(routes.Count);
        this.time = time;
        Listeners = [.. routes.Select((r, i) => new ProxyListener(i, r, Links, time, log))];
    }

    public IReadOnlyList<ProxyListener> Listeners { get; }

    public LinkTable Links { get; } = new();

    /// <summary>The proxy's clock, read for the times its stats give.</summary>
    public DateTimeOffset Now => time.GetUtcNow();

    /// <summary>Starts every listener; throws when an address is taken.</summary>
    public void Start()
    {
        foreach (var l in Listeners)
            l.Start();
    }

    /// <summary>Accepts on every listener until <paramref name="cancel"/> fires; then closes every open connection.</summary>
    public async Task RunAsync(CancellationToken cancel)
    {
        var loops = Listeners.Select(l => l.AcceptLoopAsync(cancel)).ToArray();
        try
        {
            await Task.Delay(Timeout.Infinite, cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }

        foreach (var link in Links.Open())
            link.Shutdown();
        await Task.WhenAll(loops).ConfigureAwait(false);
    }
}
