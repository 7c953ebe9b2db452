using System.Runtime.InteropServices;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// Ends the server on SIGTERM, SIGINT or SIGQUIT as a stop from code ends it: every client's closing notice first
/// (<see cref="RoomShutdown"/>), then the application stops. The console lifetime it stands in for stops the
/// application at the signal itself, and SignalR drops every connection the moment the application stops.
/// </summary>
internal sealed class RoomServerLifetime(IHostApplicationLifetime lifetime, RoomShutdown shutdown, ILogger<RoomServerLifetime> logger)
    : IHostLifetime, IDisposable
{
    private PosixSignalRegistration[] registrations = [];
    private int signalled;

    public Task WaitForStartAsync(CancellationToken cancellationToken)
    {
        registrations = OperatingSystem.IsWindows()
            ? [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)]
            :
            [
                PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
                PosixSignalRegistration.Create(PosixSignal.SIGQUIT, OnSignal),
                PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            ];
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public void Dispose()
    {
        foreach (var registration in registrations)
            registration.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The first signal stops the server in order and the process ends when it has; a second one while it stops
        // ends the process the usual way.
        if (Interlocked.Exchange(ref signalled, 1) != 0)
            return;
        context.Cancel = true;
        _ = StopAfterNoticesAsync(context.Signal);
    }

    private async Task StopAfterNoticesAsync(PosixSignal signal)
    {
        logger.LogInformation("{Signal}: stopping the server", signal);
        try
        {
            await shutdown.CloseAllAsync(CancellationToken.None).ConfigureAwait(false);
        }
        finally
        {
            lifetime.StopApplication();
        }
    }
}
