using Quorvalen.FaultProxy.Forwarding;
using Quorvalen.FaultProxy.Tests.Support;

namespace Quorvalen.FaultProxy.Tests;

public sealed class ProxyLinkTests
{
    private readonly SteppedClock clock = new();
    private readonly MemoryLinkSockets sockets = new();
    private readonly FaultGate gate;
    private readonly ProxyLink link;

    public ProxyLinkTests()
    {
        gate = new FaultGate(clock);
        link = new ProxyLink(3, 1, sockets, gate, clock);
    }

    [Fact]
    public async Task Both_ways_are_forwarded_and_counted_apart()
    {
        var run = link.RunAsync();
        await sockets.FromClient.SendAsync("hello");
        Assert.Equal("hello", await sockets.ToTarget.ReceiveAsync(5));
        await sockets.FromTarget.SendAsync("hi");
        Assert.Equal("hi", await sockets.ToClient.ReceiveAsync(2));

        Assert.Equal(5, link.Up.BytesWritten);
        Assert.Equal(2, link.Down.BytesWritten);
        Assert.True(link.IsOpen);
        sockets.FromClient.End();
        Assert.Equal(LinkEnd.ClientClosed, await run.WaitAsync(Guard.Limit));
    }

    [Theory]
    [InlineData(true, LinkEnd.ClientClosed)]
    [InlineData(false, LinkEnd.TargetClosed)]
    public async Task One_side_ending_closes_both_in_the_usual_way_after_its_last_bytes(bool clientEnds, LinkEnd expected)
    {
        var run = link.RunAsync();
        var (ending, receiving) = clientEnds ? (sockets.FromClient, sockets.ToTarget) : (sockets.FromTarget, sockets.ToClient);
        await ending.SendAsync("bye");
        ending.End();

        Assert.Equal("bye", await receiving.ReceiveAsync(3));
        Assert.Equal(expected, await run.WaitAsync(Guard.Limit));
        Assert.Equal(expected, await link.Ended);
        Assert.False(link.IsOpen);
        Assert.False(sockets.Closes[0]);
    }

    [Fact]
    public async Task A_side_that_fails_closes_both_with_a_reset()
    {
        var run = link.RunAsync();
        sockets.FromTarget.Fail();

        Assert.Equal(LinkEnd.TargetFailed, await run.WaitAsync(Guard.Limit));
        Assert.True(sockets.Closes[0]);
    }

    [Fact]
    public async Task A_cut_resets_both_sides_even_while_a_stall_holds_bytes()
    {
        var run = link.RunAsync();
        gate.StallFor(TimeSpan.FromMinutes(1));
        await sockets.FromClient.SendAsync("stuck");
        await clock.TimerArmedAsync();

        link.Cut();

        Assert.Equal(LinkEnd.Cut, await run.WaitAsync(Guard.Limit));
        Assert.True(sockets.Closes[0]);
        Assert.Equal(0, link.Up.BytesWritten);
    }

    [Fact]
    public async Task A_cut_after_the_link_ended_on_its_own_changes_nothing()
    {
        var run = link.RunAsync();
        sockets.FromClient.End();
        Assert.Equal(LinkEnd.ClientClosed, await run.WaitAsync(Guard.Limit));

        link.Cut();

        Assert.Equal(LinkEnd.ClientClosed, await link.Ended);
    }
}
