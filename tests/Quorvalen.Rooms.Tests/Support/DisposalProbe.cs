using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>An uplink, or anything else a client owns, that only notes that it was disposed.</summary>
internal sealed class DisposalProbe : IRoomUplink
{
    private readonly TaskCompletionSource disposed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when the probe is disposed.</summary>
    public Task Disposed => disposed.Task;

    public Task OpenAsync(string version, IUplinkReceiver receiver) => Task.CompletedTask;

    public Task SendAsync(ClientBatch batch) => Task.CompletedTask;

    public Task CloseAsync() => Task.CompletedTask;

    public ValueTask DisposeAsync()
    {
        disposed.TrySetResult();
        return ValueTask.CompletedTask;
    }
}
