using System.Runtime.InteropServices;

namespace Quorvalen.Desktop.Hosting;

/// <summary>Turns Ctrl+C and SIGTERM into a request to end the run cleanly (quit notice, report) instead of a hard stop.</summary>
public sealed class StopSignal : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile bool requested;

    public StopSignal()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    public bool Requested => requested;

    public void Dispose()
    {
        foreach (var r in registrations)
            r.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // A second signal while the first is being handled stops the process the usual way.
        context.Cancel = !requested;
        requested = true;
    }
}
