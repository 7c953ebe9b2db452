using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Game.Rooms.Client;

/// <summary>
/// An uplink that is found or made in the background (looking for a server, starting one), so that the game's thread
/// never waits for it: opening the connection waits instead, and the game shows it connecting meanwhile. An attempt
/// that failed is made again at the next open. What the attempt made (a hosted server) is stopped on dispose.
/// </summary>
internal sealed class DeferredUplink : IRoomUplink, IDisposable
{
    private readonly Func<Task<(IRoomUplink Uplink, IDisposable? Owned)>> find;
    private Task<(IRoomUplink Uplink, IDisposable? Owned)> finding;
    private volatile IRoomUplink? ready;

    /// <summary>Starts <paramref name="find"/> at once on the thread pool.</summary>
    public DeferredUplink(Func<Task<(IRoomUplink Uplink, IDisposable? Owned)>> find)
    {
        this.find = find;
        finding = Task.Run(find);
    }

    public bool SendsInline => ready?.SendsInline ?? false;

    public async Task PrepareAsync()
    {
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
        await ready!.OpenAsync(version, receiver).ConfigureAwait(false);
    }

    // Sends and closes come only after an open that reached the uplink.
    public Task SendAsync(ClientBatch batch) => ready?.SendAsync(batch) ?? Task.CompletedTask;

    public Task CloseAsync() => ready?.CloseAsync() ?? Task.CompletedTask;

    public ValueTask DisposeAsync() =>
        finding.IsCompletedSuccessfully ? finding.GetAwaiter().GetResult().Uplink.DisposeAsync() : ValueTask.CompletedTask;

    /// <summary>Stops what the attempt started, after letting an attempt still under way finish (at the program's end).</summary>
    public void Dispose()
    {
        try
        {
            finding.WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult().Owned?.Dispose();
        }
        catch (Exception e) when (e is TimeoutException or IOException or InvalidOperationException or OperationCanceledException)
        {
            // Nothing was started, or it never came up: nothing to stop.
        }
    }
}
