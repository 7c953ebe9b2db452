using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Game.Rooms.Client;

/// <summary>
/// An uplink that is found or made in the background (looking for a server, starting one), so that the game's thread
/// never waits for it: opening the connection waits instead, and the game shows it connecting meanwhile. An attempt
/// that failed is made again at the next open. What the attempt made (a hosted server) is stopped on dispose.
/// </summary>
internal sealed class DeferredUplink : IRoomUplink
{
    private readonly Func<Task<(IRoomUplink Uplink, IAsyncDisposable? Owned)>> find;
    private readonly Action<string> log;
    private Task<(IRoomUplink Uplink, IAsyncDisposable? Owned)> finding;
    private volatile IRoomUplink? ready;
    private volatile bool disposed;

    /// <summary>Starts <paramref name="find"/> at once on the thread pool.</summary>
    public DeferredUplink(Func<Task<(IRoomUplink Uplink, IAsyncDisposable? Owned)>> find, Action<string> log)
    {
        this.find = find;
        this.log = log;
        finding = Task.Run(find);
    }

    public bool SendsInline => ready?.SendsInline ?? false;

    public async Task PrepareAsync()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var attempt = finding;
        if (attempt.IsFaulted || attempt.IsCanceled)
            finding = attempt = Task.Run(find);
        var (uplink, _) = await attempt.ConfigureAwait(false);
        await uplink.PrepareAsync().ConfigureAwait(false);
        ready = uplink;
    }

    public async Task OpenAsync(string version, IUplinkReceiver receiver)
    {
        if (ready is null)
            await PrepareAsync().ConfigureAwait(false);
        // A goodbye while the server was being found: what was found is closed, not opened.
        ObjectDisposedException.ThrowIf(disposed, this);
        await ready!.OpenAsync(version, receiver).ConfigureAwait(false);
    }

    // Sends and closes come only after an open that reached the uplink.
    public Task SendAsync(ClientBatch batch) => ready?.SendAsync(batch) ?? Task.CompletedTask;

    public Task CloseAsync() => ready?.CloseAsync() ?? Task.CompletedTask;

    /// <summary>Closes the uplink the attempt found and stops what it made. An attempt still under way is not waited
    /// for: what it makes is stopped as soon as it is made.</summary>
    public ValueTask DisposeAsync()
    {
        disposed = true;
        var attempt = finding;
        var stopping = StopWhatWasFoundAsync(attempt);
        return attempt.IsCompleted ? new ValueTask(stopping) : ValueTask.CompletedTask;
    }

    private async Task StopWhatWasFoundAsync(Task<(IRoomUplink Uplink, IAsyncDisposable? Owned)> attempt)
    {
        (IRoomUplink Uplink, IAsyncDisposable? Owned) found;
        try
        {
            found = await attempt.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Nothing was started, or it never came up: nothing to stop (an open reports why).
            return;
        }
        await QuietlyAsync(found.Uplink, "closing the connection").ConfigureAwait(false);
        if (found.Owned is { } owned)
            await QuietlyAsync(owned, "stopping the hosted room server").ConfigureAwait(false);
    }

    // Also runs unobserved (an attempt that ends after the dispose): it never throws.
    private async Task QuietlyAsync(IAsyncDisposable item, string what)
    {
        try
        {
            await item.DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            log($"Rooms: {what} failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
