using Microsoft.Extensions.Time.Testing;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests;

/// <summary>The end of the program: the client's goodbye never holds up the caller, and never takes longer than its time.</summary>
public sealed class RoomClientGoodbyeTests
{
    private readonly List<string> logLines = [];

    // A server that stops answering must not keep a quitting program open: the last sends, the close and the
    // teardown share one time-out between them, however many of them stall.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_goodbye_to_a_server_that_no_longer_answers_ends_at_the_close_time_out(bool sendsOnDispatch)
    {
        var clock = new FakeTimeProvider();
        var client = new RoomClient(new StallingUplink(), Options(clock), sendsOnDispatch);
        client.Connect("1.2");
        client.DispatchPending();
        Assert.True(client.IsConnected);

        client.Dispose();
        var goodbye = client.DisposeAsync().AsTask();
        clock.Advance(TimeSpan.FromSeconds(1.9));
        Assert.False(goodbye.IsCompleted);
        clock.Advance(TimeSpan.FromSeconds(0.2));
        await Within(goodbye);

        Assert.Contains(logLines, l => l.Contains("closing the connection takes longer than the 2 s of the goodbye", StringComparison.Ordinal));
        Assert.Equal(sendsOnDispatch ? 1 : 2, logLines.Count(l => l.Contains("left to the background", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task What_the_client_owns_is_stopped_by_its_goodbye()
    {
        var owned = new DisposalProbe();
        var client = new RoomClient(new DisposalProbe(), Options(TimeProvider.System), sendsOnDispatch: true, owned);

        await client.DisposeAsync();

        Assert.True(owned.Disposed.IsCompleted);
    }

    // Quitting while the program still looks for a server (or starts one) must not wait for the looking; what it
    // started is stopped once it is up, rather than left running.
    [Fact]
    public async Task A_server_found_after_the_goodbye_is_closed_and_what_was_started_for_it_stopped()
    {
        var found = new TaskCompletionSource<(IRoomUplink, IAsyncDisposable?)>();
        var deferred = new DeferredUplink(() => found.Task, logLines.Add);
        var client = new RoomClient(deferred, Options(TimeProvider.System), sendsOnDispatch: false);
        var log = new NoticeLog(client);
        client.Connect("1.2");

        var goodbye = client.DisposeAsync().AsTask();
        Assert.True(goodbye.IsCompleted);
        var uplink = new DisposalProbe();
        var hosted = new DisposalProbe();
        found.SetResult((uplink, hosted));

        await Within(Task.WhenAll(uplink.Disposed, hosted.Disposed));
        // What was found is not opened after the goodbye: the connection attempt ends as failed.
        Pump.Until(() => log.Lines.Count > 0, client);
        Assert.Equal(["ConnectionFailed:ServerUnreachable"], log.Lines);
    }

    private RoomClientOptions Options(TimeProvider clock) =>
        new() { SendInterval = TimeSpan.Zero, Time = clock, CloseTimeout = TimeSpan.FromSeconds(2), Log = logLines.Add };

    // Work on the thread pool: a bound so that a fault fails the test instead of hanging it.
    private static async Task Within(Task task)
    {
        var finished = await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.Same(task, finished);
    }
}
