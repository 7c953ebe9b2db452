using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// On shutdown, before any hosted service stops (the web server among them): every client gets its closing
/// notice and a moment to hang up, so none sees a bare reset.
/// </summary>
internal sealed class RoomShutdown(RoomHubConnections connections, ILogger<RoomShutdown> logger, TimeProvider time, IHostApplicationLifetime lifetime)
    : IHostedLifecycleService
{
    private Task? closing;

    /// <summary>The longest the notices may take before the server stops anyway.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(4);

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken)
    {
        // SIGTERM stops the application before the host stops its services, and SignalR drops every connection
        // when the application stops. Stopping callbacks run last-registered first, so this one, registered
        // after SignalR's, holds the stop until the notices are out.
        lifetime.ApplicationStopping.Register(() => CloseAllAsync(CancellationToken.None).GetAwaiter().GetResult());
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppingAsync(CancellationToken cancellationToken) => CloseAllAsync(cancellationToken);

    private Task CloseAllAsync(CancellationToken cancellationToken)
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
