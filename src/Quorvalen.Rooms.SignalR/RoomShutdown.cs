using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// On shutdown, before any hosted service stops (the web server among them) and before the application stops (SignalR
/// drops every connection then): every client gets its closing notice and a moment to hang up, so none sees a bare
/// reset. A stop from code reaches it first by itself; a signal reaches it through <see cref="RoomServerLifetime"/>.
/// </summary>
internal sealed class RoomShutdown(RoomHubConnections connections, ILogger<RoomShutdown> logger, TimeProvider time)
    : IHostedLifecycleService
{
    private Task? closing;

    /// <summary>The longest the notices may take before the server stops anyway.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(4);

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppingAsync(CancellationToken cancellationToken) => CloseAllAsync(cancellationToken);

    /// <summary>Sends every client its closing notice and waits for them to hang up, at most <see cref="Bound"/> (less if
    /// <paramref name="cancellationToken"/> ends first); once, however often it is called. Running out of time is
    /// logged, not thrown.</summary>
    public Task CloseAllAsync(CancellationToken cancellationToken)
    {
        lock (this)
            return closing ??= CloseAllOnceAsync(cancellationToken);
    }

    private async Task CloseAllOnceAsync(CancellationToken cancellationToken)
    {
        logger.LogInformation("Shutting down: closing {Count} connections", connections.Service.ConnectionCount);
        try
        {
            await connections.CloseAllAsync().WaitAsync(Bound, time, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException)
        {
            logger.LogWarning("Shutting down: not every connection hung up in time");
        }
    }
}
