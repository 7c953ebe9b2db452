using Quorvalen.FaultProxy.Forwarding;
using Quorvalen.FaultProxy.Tests.Support;

namespace Quorvalen.FaultProxy.Tests;

public sealed class ForwarderTests
{
    private readonly SteppedClock clock = new();
    private readonly PipeEnd from = new();
    private readonly PipeEnd to = new();
    private readonly FaultGate gate;
    private readonly Forwarder forwarder;

    public ForwarderTests()
    {
        gate = new FaultGate(clock);
        forwarder = new Forwarder(from.ReadSide, to.WriteSide, gate, clock);
    }

    [Fact]
    public async Task Bytes_go_through_in_order_and_the_end_of_the_source_ends_the_run()
    {
        var run = forwarder.RunAsync(CancellationToken.None);
        await from.SendAsync("first ");
        Assert.Equal("first ", await to.ReceiveAsync(6));
        await from.SendAsync("second");
        Assert.Equal("second", await to.ReceiveAsync(6));
        from.End();

        Assert.Equal(ForwardOutcome.SourceEnded, await run.WaitAsync(Guard.Limit));
        Assert.Equal(12, forwarder.BytesRead);
        Assert.Equal(12, forwarder.BytesWritten);
        Assert.Equal(0, forwarder.BytesHeld);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(9)]
    public async Task A_stall_holds_every_byte_until_its_last_moment(int seconds)
    {
        var run = forwarder.RunAsync(CancellationToken.None);
        gate.StallFor(TimeSpan.FromSeconds(seconds));
        await from.SendAsync("held");
        await clock.TimerArmedAsync();

        clock.Advance(TimeSpan.FromSeconds(seconds) - TimeSpan.FromMilliseconds(1));
        Assert.False(to.HasData());
        Assert.Equal(4, forwarder.BytesHeld);

        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal("held", await to.ReceiveAsync(4));
        from.End();
        Assert.Equal(ForwardOutcome.SourceEnded, await run.WaitAsync(Guard.Limit));
    }

    [Fact]
    public async Task Clearing_a_stall_lets_held_bytes_go_at_once()
    {
        var run = forwarder.RunAsync(CancellationToken.None);
        gate.StallFor(TimeSpan.FromMinutes(5));
        await from.SendAsync("go");
        await clock.TimerArmedAsync();
        Assert.False(to.HasData());

        gate.Clear();

        Assert.Equal("go", await to.ReceiveAsync(2));
        from.End();
        await run.WaitAsync(Guard.Limit);
    }

    [Fact]
    public async Task A_stall_made_longer_while_bytes_wait_holds_them_to_the_new_end()
    {
        var run = forwarder.RunAsync(CancellationToken.None);
        gate.StallFor(TimeSpan.FromSeconds(2));
        await from.SendAsync("late");
        await clock.TimerArmedAsync();
        clock.Advance(TimeSpan.FromSeconds(1));
        gate.StallFor(TimeSpan.FromSeconds(3));
        await clock.TimerArmedAsync();

        clock.Advance(TimeSpan.FromSeconds(2.5));
        Assert.False(to.HasData());
        clock.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal("late", await to.ReceiveAsync(4));
        from.End();
        await run.WaitAsync(Guard.Limit);
    }

    [Fact]
    public async Task Latency_holds_each_chunk_from_its_own_arrival()
    {
        var run = forwarder.RunAsync(CancellationToken.None);
        gate.SetLatency(TimeSpan.FromMilliseconds(200));
        await from.SendAsync("a");
        await clock.TimerArmedAsync();
        clock.Advance(TimeSpan.FromMilliseconds(50));
        await from.SendAsync("b");
        Guard.Until(() => forwarder.BytesRead == 2);

        clock.Advance(TimeSpan.FromMilliseconds(149));
        Assert.False(to.HasData());
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal("a", await to.ReceiveAsync(1));

        // "b" came 50 ms after "a", so it is due 50 ms later, not 200 ms after "a" went.
        await clock.TimerArmedAsync();
        clock.Advance(TimeSpan.FromMilliseconds(49));
        Assert.False(to.HasData());
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal("b", await to.ReceiveAsync(1));

        // The end of the stream comes as late as a byte would.
        from.End();
        await clock.TimerArmedAsync();
        Assert.False(run.IsCompleted);
        clock.Advance(TimeSpan.FromMilliseconds(200));
        Assert.Equal(ForwardOutcome.SourceEnded, await run.WaitAsync(Guard.Limit));
    }

    [Fact]
    public async Task A_source_that_breaks_still_has_what_it_sent_before_passed_on()
    {
        var run = forwarder.RunAsync(CancellationToken.None);
        gate.StallFor(TimeSpan.FromSeconds(1));
        await from.SendAsync("last words");
        await clock.TimerArmedAsync();
        from.Fail();
        clock.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal("last words", await to.ReceiveAsync(10));
        Assert.Equal(ForwardOutcome.SourceFailed, await run.WaitAsync(Guard.Limit));
    }

    [Theory]
    [InlineData(false, ForwardOutcome.SourceEnded)]
    [InlineData(true, ForwardOutcome.SourceFailed)]
    public async Task A_stall_holds_the_end_of_the_source_too(bool breaks, ForwardOutcome outcome)
    {
        var run = forwarder.RunAsync(CancellationToken.None);
        gate.StallFor(TimeSpan.FromSeconds(5));
        if (breaks)
            from.Fail();
        else
            from.End();
        await clock.TimerArmedAsync();

        clock.Advance(TimeSpan.FromSeconds(4.999));
        Assert.False(run.IsCompleted);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(outcome, await run.WaitAsync(Guard.Limit));
    }

    [Fact]
    public async Task A_destination_that_breaks_stops_the_run_as_its_failure()
    {
        var broken = new Forwarder(from.ReadSide, new BrokenStream(), gate, clock);
        var run = broken.RunAsync(CancellationToken.None);
        await from.SendAsync("lost");

        Assert.Equal(ForwardOutcome.DestinationFailed, await run.WaitAsync(Guard.Limit));
        Assert.Equal(0, broken.BytesWritten);
    }

    [Fact]
    public async Task Cancelling_stops_a_run_that_holds_bytes_in_a_stall()
    {
        using var cancel = new CancellationTokenSource();
        var run = forwarder.RunAsync(cancel.Token);
        gate.StallFor(TimeSpan.FromMinutes(1));
        await from.SendAsync("never");
        await clock.TimerArmedAsync();

        await cancel.CancelAsync();

        Assert.Equal(ForwardOutcome.Cancelled, await run.WaitAsync(Guard.Limit));
        Assert.False(to.HasData());
    }

    private sealed class BrokenStream : MemoryStream
    {
        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
            ValueTask.FromException(new IOException("broken pipe"));
    }
}
