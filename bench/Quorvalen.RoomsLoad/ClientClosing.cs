namespace Quorvalen.RoomsLoad;

/// <summary>The end of a run: every client closed, within a bound.</summary>
internal static class ClientClosing
{
    /// <summary>Closes the clients together; thousands of closes at once can take long, and the figures are out by
    /// then, so this waits 10 s at most and says so when that was not enough.</summary>
    public static async Task CloseAllAsync(IEnumerable<IAsyncDisposable> clients)
    {
        try
        {
            await Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask())).WaitAsync(TimeSpan.FromSeconds(10));
        }
        catch (TimeoutException)
        {
            Console.WriteLine("not every client closed within 10 s");
        }
    }
}
